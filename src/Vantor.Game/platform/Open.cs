using Vantor.Engine;

namespace Vantor.Game.Platform;

/// <summary>Opens a social page set with the scene.</summary>
public sealed class Open : Behaviour
{
    public string pageId = "";
    public string pageName = "";

    public void OpenPage() => UtilsFB.OpenFacebook(pageId, pageName);
}
