using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Game.Platform;

/// <summary>
/// The one ad behaviour: a banner at the bottom of the screen and a full-screen ad, through the
/// scene's ad service. At most one of each exists; every request replaces the one before.
/// Showing or hiding an ad changes no game state. Its log lines are details: kept in the game's
/// log, not told to a player.
/// </summary>
public sealed class AdsController : Behaviour
{
    public const string ObjectName = "AdsController";

    private static readonly SceneLocal<AdsController?> instance = new();

    public string appId = BuildSettings.AdAppId;
    public string bannerId = BuildSettings.BannerId;
    public string fullPanelId = BuildSettings.InterstitialId;

    private IBannerView? bannerView;
    private IInterstitialAd? interstitial;
    private bool bannerShown;

    /// <summary>
    /// The scene's controller. A scene built without one gets one here, so a caller never meets null.
    /// </summary>
    public static AdsController Instance =>
        instance.Value ?? new GameObject(ObjectName).AddComponent(new AdsController());

    /// <summary>A banner exists on which show was called, and it has not been hidden since.</summary>
    public bool BannerShowing => bannerView is not null && bannerShown;

    /// <summary><see cref="ShowBanner"/> calls since creation.</summary>
    public int BannerShows { get; private set; }

    /// <summary><see cref="ShowInterstitial"/> calls since creation, loaded or not.</summary>
    public int InterstitialShows { get; private set; }

    private IAdService Ads => GameObject.Scene.Services.Platform.Ads;

    private ILog Log => GameObject.Scene.Services.Log;

    public override void Awake()
    {
        instance.Value = this;
        Ads.Initialize(appId);
        RequestBanner();
        RequestInterstitial();
    }

    /// <summary>Requests a new banner and shows it; the previous one is released.</summary>
    public void ShowBanner()
    {
        BannerShows++;
        RequestBanner();
        bannerView!.Show();
        bannerShown = true;
    }

    /// <summary>Hides and releases the current banner.</summary>
    public void HideBanner()
    {
        if (bannerView is { } banner)
        {
            banner.Hide();
            banner.Destroy();
            bannerView = null;
            bannerShown = false;
        }
    }

    /// <summary>Shows the full-screen ad if one has loaded; in any case requests the next.</summary>
    public void ShowInterstitial()
    {
        InterstitialShows++;
        if (interstitial is { } ad && ad.IsLoaded())
        {
            ad.Show();
        }
        else
        {
            Log.Detail("Interstitial is not ready yet");
        }

        RequestInterstitial();
    }

    public void RequestAds()
    {
        RequestBanner();
        RequestInterstitial();
    }

    private void RequestBanner()
    {
        Log.Detail("request banner");
        HideBanner();
        var banner = Ads.CreateBanner(bannerId, AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += HandleAdLoaded;
        banner.FailedToLoad += HandleAdFailedToLoad;
        banner.Opening += HandleAdOpened;
        banner.Closed += HandleAdClosed;
        banner.LeftApplication += HandleAdLeftApplication;
        bannerView = banner;
        banner.LoadAd(createAdRequest());
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = Ads.CreateInterstitial(fullPanelId);
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeftApplication += HandleInterstitialLeftApplication;
        interstitial = ad;
        ad.LoadAd(createAdRequest());
    }

    private static AdRequest createAdRequest() => new()
    {
        TestDevices = [AdRequest.Simulator],
        Keywords = ["game"],
        Birthday = new DateOnly(1985, 1, 1),
        TagForChildDirectedTreatment = false,
        Extras = new Dictionary<string, string> { ["color_bg"] = "9B30FF" },
    };

    private void HandleAdLoaded() => Log.Detail("HandleAdLoaded event received.");

    private void HandleAdFailedToLoad(string message) => Log.Detail("HandleFailedToReceiveAd event received with message: " + message);

    private void HandleAdOpened() => Log.Detail("HandleAdOpened event received");

    private void HandleAdClosed() => Log.Detail("HandleAdClosed event received");

    private void HandleAdLeftApplication() => Log.Detail("HandleAdLeftApplication event received");

    private void HandleInterstitialLoaded() => Log.Detail("HandleInterstitialLoaded event received.");

    private void HandleInterstitialFailedToLoad(string message) => Log.Detail("HandleInterstitialFailedToLoad event received with message: " + message);

    private void HandleInterstitialOpened() => Log.Detail("HandleInterstitialOpened event received");

    private void HandleInterstitialClosed() => Log.Detail("HandleInterstitialClosed event received");

    private void HandleInterstitialLeftApplication() => Log.Detail("HandleInterstitialLeftApplication event received");
}
