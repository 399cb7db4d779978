namespace Vantor.Game.Platform;

public static class UtilsFB
{
    public static void OpenFacebook(string pageId, string pageName)
    {
    }
}
