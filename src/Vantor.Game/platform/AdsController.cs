using Vantor.Engine;

namespace Vantor.Game.Platform;

public sealed class AdsController : Behaviour
{
    private static AdsController? instance;

    public static AdsController Instance => instance ??= new AdsController();

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void ShowInterstitial()
    {
    }
}
