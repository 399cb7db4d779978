using Raylib_cs;
using Vantor.Engine.Services;
using Vantor.Game.Platform;

namespace Vantor.Desktop.Platform;

/// <summary>
/// The machine as the game sees it through the window: its size and dpi, links opened in the
/// user's browser, the system clipboard, toasts in the game's toast panel, no ads, and a quit
/// request the main loop reads.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    public DesktopPlatform(ILog log)
    {
        Links = new DesktopLinkOpener(log);
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public float Dpi => Raylib.GetWindowScaleDPI().X * 96f;
    public string ApplicationId => BuildSettings.ApplicationId;

    public ILinkOpener Links { get; }
    public IClipboard Clipboard { get; } = new RaylibClipboard();
    public IToast Toast { get; } = new PanelToast();
    public IAdService Ads { get; } = new DesktopAdService();

    /// <summary>Set by <see cref="Quit"/>; the main loop ends at its next turn.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
