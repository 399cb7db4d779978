namespace Vantor.Engine.Services;

/// <summary>A platform for tests and headless runs: records what the game asked of it.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96;
    public string ApplicationId { get; set; } = "com.kelvadine.vantor";
    public string Clipboard { get; set; } = "";

    public List<string> OpenedUrls { get; } = new();
    public List<string> Toasts { get; } = new();
    public int QuitCount { get; private set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Quit() => QuitCount++;

    public void Toast(string text) => Toasts.Add(text);
}
