/*
 * Stands in for the machine with settable screen values and recording services. A test reads the
 * concrete recorders directly, while game code holding an IPlatform reaches the same objects
 * through the explicit interface members.
 */
namespace Vantor.Engine.Services;

/// <summary>A platform for tests and headless runs: records what the game asked of it.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96;
    public string ApplicationId { get; set; } = "com.kelvadine.vantor";

    public RecordingLinkOpener Links { get; } = new();
    public RecordingClipboard Clipboard { get; } = new();
    public RecordingToast Toast { get; set; } = new();
    public RecordingAdService Ads { get; } = new();
    public int QuitCount { get; private set; }

    /// <summary>
    /// C# needs these forwards because a property of a narrower type does not implement the
    /// interface's property.
    /// </summary>
    ILinkOpener IPlatform.Links => Links;
    IClipboard IPlatform.Clipboard => Clipboard;
    IToast IPlatform.Toast => Toast;
    IAdService IPlatform.Ads => Ads;

    public void Quit() => QuitCount++;
}
