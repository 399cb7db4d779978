namespace Vantor.Engine.Services;

/// <summary>A banner or interstitial of <see cref="RecordingAdService"/>: counts its calls, raises events on demand.</summary>
public sealed class RecordingAd : IBannerView, IInterstitialAd
{
    private readonly RecordingAdService service;
    private readonly bool isBanner;
    private bool loaded;

    internal RecordingAd(RecordingAdService service, string adUnitId, bool isBanner)
    {
        this.service = service;
        this.isBanner = isBanner;
        AdUnitId = adUnitId;
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeftApplication;

    public string AdUnitId { get; }
    public AdSize Size { get; init; }
    public AdPosition Position { get; init; }
    public List<AdRequest> Requests { get; } = new();
    public int ShowCount { get; private set; }
    public int HideCount { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>A banner shown and not hidden or released since.</summary>
    public bool Visible { get; private set; }

    public void LoadAd(AdRequest request)
    {
        Requests.Add(request);
        switch (isBanner ? service.BannerOutcome : service.InterstitialOutcome)
        {
            case AdOutcome.Load:
                Answer(true);
                break;
            case AdOutcome.Fail:
                Answer(false);
                break;
        }
    }

    /// <summary>Answers the last load: loaded, or failed with the service's message. Nothing once released.</summary>
    public void Answer(bool success)
    {
        if (Destroyed)
        {
            return;
        }

        loaded = success;
        if (success)
        {
            Loaded?.Invoke();
        }
        else
        {
            FailedToLoad?.Invoke(service.FailMessage);
        }
    }

    /// <summary>The player opens the ad, closes it, or leaves for the advertiser.</summary>
    public void RaiseOpening() => Raise(Opening);

    public void RaiseClosed() => Raise(Closed);

    public void RaiseLeftApplication() => Raise(LeftApplication);

    public bool IsLoaded() => loaded && !Destroyed;

    public void Show()
    {
        ShowCount++;
        Visible = isBanner && !Destroyed;
    }

    public void Hide()
    {
        HideCount++;
        Visible = false;
    }

    public void Destroy()
    {
        Destroyed = true;
        Visible = false;
        loaded = false;
    }

    private void Raise(Action? e)
    {
        if (!Destroyed)
        {
            e?.Invoke();
        }
    }
}
