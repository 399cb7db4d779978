namespace Vantor.Engine.Services;

/// <summary>
/// An ad service for tests and headless runs: every ad it makes is kept, and loads answer as
/// <see cref="BannerOutcome"/> and <see cref="InterstitialOutcome"/> say at the moment of the load.
/// </summary>
public sealed class RecordingAdService : IAdService
{
    public AdOutcome BannerOutcome { get; set; } = AdOutcome.Fail;
    public AdOutcome InterstitialOutcome { get; set; } = AdOutcome.Fail;

    /// <summary>The message of a failed load.</summary>
    public string FailMessage { get; set; } = "no ad service on this platform";

    /// <summary>Application identifiers passed to <see cref="Initialize"/>, in order.</summary>
    public List<string> Initialized { get; } = new();

    public List<RecordingAd> Banners { get; } = new();
    public List<RecordingAd> Interstitials { get; } = new();

    public void Initialize(string appId) => Initialized.Add(appId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var ad = new RecordingAd(this, adUnitId, isBanner: true) { Size = size, Position = position };
        Banners.Add(ad);
        return ad;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new RecordingAd(this, adUnitId, isBanner: false);
        Interstitials.Add(ad);
        return ad;
    }
}
