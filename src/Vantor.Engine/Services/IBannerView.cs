namespace Vantor.Engine.Services;

/// <summary>A banner ad at a fixed place on the screen.</summary>
public interface IBannerView : IAd
{
    void Show();

    void Hide();
}
