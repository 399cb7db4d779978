using Vantor.Engine.Services;

namespace Vantor.Desktop.Platform;

/// <summary>The desktop has no ads to serve: every load fails at once, and nothing is ever drawn.</summary>
public sealed class DesktopAdService : IAdService
{
    public const string NoAds = "no ad service on this platform";

    public void Initialize(string appId)
    {
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new UnservedAd();

    public IInterstitialAd CreateInterstitial(string adUnitId) => new UnservedAd();
}
