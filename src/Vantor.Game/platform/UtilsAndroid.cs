using Vantor.Engine;

namespace Vantor.Game.Platform;

/// <summary>
/// The app's plug-in on the phone (the Java class <see cref="JavaClassName"/>). On the desktop
/// each call has the meaning a player expects: the social page opens in the browser, a toast shows
/// over the game, finishing the activity quits; no other app is ever installed or started.
/// </summary>
public static class UtilsAndroid
{
    public const string JavaClassName = "com.kelvadine.vantor.utils.Utils";

    public static bool IsAppInstalled(string identifier) => false;

    public static void OpenApp(string identifier)
    {
    }

    public static void OpenFacebook(string pageId, string pageName) => StoreLinks.Open(StoreLinks.PageUrl(pageId));

    public static void FinishActivity() => Scene.Current.Services.Platform.Quit();

    public static void ShowToast(string message) => Scene.Current.Services.Platform.Toast.Show(message ?? "");
}
