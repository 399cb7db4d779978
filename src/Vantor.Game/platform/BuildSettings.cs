using System.Reflection;

namespace Vantor.Game.Platform;

/// <summary>
/// The build's settings for the store, the social page and the ad network, read from the
/// assembly (set in Vantor.Game.csproj, overridable with -p:VantorStoreHost=… and so on).
/// </summary>
public static class BuildSettings
{
    public static readonly string ApplicationId = Metadata("Vantor.ApplicationId");
    public static readonly string StoreHost = Metadata("Vantor.StoreHost");
    public static readonly string DeveloperId = Metadata("Vantor.DeveloperId");
    public static readonly string SocialHost = Metadata("Vantor.SocialHost");
    public static readonly string PageId = Metadata("Vantor.PageId");
    public static readonly string PageName = Metadata("Vantor.PageName");
    public static readonly string AdAppId = Metadata("Vantor.AdAppId");
    public static readonly string BannerId = Metadata("Vantor.BannerId");
    public static readonly string InterstitialId = Metadata("Vantor.InterstitialId");

    private static string Metadata(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
