namespace Vantor.Game.Platform;

public static class StoreLinks
{
    public const string RateUrl = "https://play.google.com/store/apps/details?id=com.kelvadine.vantor";
    public const string MoreUrl = "https://play.google.com/store/apps/developer?id=Kelvadine";

    public static void Open(string url) => Vantor.Engine.Scene.Current.Services.Platform.OpenUrl(url);
}
