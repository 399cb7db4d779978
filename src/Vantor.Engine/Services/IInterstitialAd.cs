namespace Vantor.Engine.Services;

/// <summary>A full-screen ad, shown once it has loaded.</summary>
public interface IInterstitialAd : IAd
{
    bool IsLoaded();

    void Show();
}
