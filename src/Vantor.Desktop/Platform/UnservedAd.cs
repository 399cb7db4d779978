/*
 * Serves as both banner and interstitial; LoadAd raises FailedToLoad before it returns, so
 * handlers must be subscribed before the call.
 */
using Vantor.Engine.Services;

namespace Vantor.Desktop.Platform;

/// <summary>An ad that never loads: each load reports <see cref="DesktopAdService.NoAds"/> at once.</summary>
public sealed class UnservedAd : IBannerView, IInterstitialAd
{
    private bool destroyed;

    /// <summary>
    /// Empty accessors drop the handler, as this event is never raised.
    /// </summary>
    public event Action? Loaded
    {
        add { }
        remove { }
    }

    public event Action<string>? FailedToLoad;

    public event Action? Opening
    {
        add { }
        remove { }
    }

    public event Action? Closed
    {
        add { }
        remove { }
    }

    public event Action? LeftApplication
    {
        add { }
        remove { }
    }

    public void LoadAd(AdRequest request)
    {
        // Once destroyed, a load reports nothing, and the flag is never reset.
        if (!destroyed)
        {
            FailedToLoad?.Invoke(DesktopAdService.NoAds);
        }
    }

    public bool IsLoaded() => false;

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void Destroy() => destroyed = true;
}
