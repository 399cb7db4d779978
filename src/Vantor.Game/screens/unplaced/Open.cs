using Vantor.Engine;
using Vantor.Game.Platform;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>Opens a social page set with the scene.</summary>
public sealed class Open : Behaviour
{
    public string pageId = "";
    public string pageName = "";

    public void OpenPage() => UtilsFB.OpenFacebook(pageId, pageName);
}
