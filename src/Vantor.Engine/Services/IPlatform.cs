namespace Vantor.Engine.Services;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
    string ApplicationId { get; }

    /// <summary>Opens an http(s) address in the user's browser; anything else is refused.</summary>
    void OpenUrl(string url);

    void Quit();
    string Clipboard { get; set; }
    void Toast(string text);
}
