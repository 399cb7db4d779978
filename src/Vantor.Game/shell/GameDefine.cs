using Vantor.Game.Platform;

namespace Vantor.Game.Shell;

/// <summary>Build settings: the game's page on a social network (see <see cref="BuildSettings"/>).</summary>
public static class GameDefine
{
    public static readonly string pageID = BuildSettings.PageId;
    public static readonly string pageName = BuildSettings.PageName;
}
