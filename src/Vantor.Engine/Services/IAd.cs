namespace Vantor.Engine.Services;

/// <summary>One ad of the advertising service: loaded by a request, released when done.</summary>
public interface IAd
{
    event Action? Loaded;

    /// <summary>The load failed; the argument is the service's message.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;
    event Action? Closed;
    event Action? LeftApplication;

    void LoadAd(AdRequest request);

    /// <summary>Releases the ad; it raises no event afterwards.</summary>
    void Destroy();
}
