using Vantor.Engine;

namespace Vantor.Game.Platform;

/// <summary>The store and social page addresses, built from the build's settings, and how a link is opened.</summary>
public static class StoreLinks
{
    /// <summary>The game's store page (rating and sharing).</summary>
    public static string RateUrl =>
        $"https://{BuildSettings.StoreHost}/store/apps/details?id={Uri.EscapeDataString(Scene.Current.Services.Platform.ApplicationId)}";

    /// <summary>The maker's page of other games.</summary>
    public static string MoreUrl =>
        $"https://{BuildSettings.StoreHost}/store/apps/developer?id={Uri.EscapeDataString(BuildSettings.DeveloperId)}";

    /// <summary>A page of the social network by its identifier.</summary>
    public static string PageUrl(string pageId) =>
        $"https://{BuildSettings.SocialHost}/{Uri.EscapeDataString(pageId ?? "")}";

    /// <summary>Hands the address to the user's browser; when none takes it, the player is told and the address copied.</summary>
    public static void Open(string url)
    {
        var trouble = LinkTrouble.Main;
        Scene.Current.Services.Platform.Links.OpenUrl(url, trouble is null ? null : () => trouble.Report(url));
        trouble?.Watch();
    }
}
