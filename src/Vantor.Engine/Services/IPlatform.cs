namespace Vantor.Engine.Services;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
    string ApplicationId { get; }

    void Quit();

    /// <summary>Opens links in the user's browser.</summary>
    ILinkOpener Links { get; }

    IClipboard Clipboard { get; }

    /// <summary>Short messages shown over the game for a moment.</summary>
    IToast Toast { get; }

    /// <summary>Banner and full-screen ads.</summary>
    IAdService Ads { get; }
}
