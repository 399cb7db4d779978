namespace Vantor.Engine.Services;

/// <summary>An advertising service: banners and full-screen (interstitial) ads.</summary>
public interface IAdService
{
    /// <summary>Starts the service for the application's identifier at the ad network.</summary>
    void Initialize(string appId);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);
}
