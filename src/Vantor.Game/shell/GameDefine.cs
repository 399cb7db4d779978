using System.Reflection;

namespace Vantor.Game.Shell;

/// <summary>Build settings: the game's page on a social network (VantorPageId, VantorPageName).</summary>
public static class GameDefine
{
    public static readonly string pageID = Metadata("Vantor.PageId");
    public static readonly string pageName = Metadata("Vantor.PageName");

    private static string Metadata(string key) =>
        typeof(GameDefine).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
