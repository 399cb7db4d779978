namespace Vantor.Game.Platform;

/// <summary>The social page's calls, forwarded to the plug-in.</summary>
public static class UtilsFB
{
    public static void OpenFacebook(string pageId, string pageName) => UtilsAndroid.OpenFacebook(pageId, pageName);
}
