using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop;

/// <summary>
/// The machine as the game sees it through the window: its size and dpi, links opened in the
/// user's browser (http and https only, never through a shell), the clipboard, a quit request the
/// main loop reads, and short messages shown over the game for a moment.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    public const string Id = "com.kelvadine.vantor";

    /// <summary>Seconds a toast stays on screen.</summary>
    public const float ToastSeconds = 2f;

    private readonly ILog log;

    public DesktopPlatform(ILog log) => this.log = log;

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public float Dpi => Raylib.GetWindowScaleDPI().X * 96f;
    public string ApplicationId => Id;

    /// <summary>Set by <see cref="Quit"/>; the main loop ends at its next turn.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The message on screen, or null.</summary>
    public string? ToastText { get; private set; }

    /// <summary>Real seconds the current toast has left.</summary>
    public float ToastLeft { get; private set; }

    public string Clipboard
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void Quit() => QuitRequested = true;

    public void Toast(string text)
    {
        ToastText = string.IsNullOrEmpty(text) ? null : text;
        ToastLeft = ToastText is null ? 0 : ToastSeconds;
    }

    /// <summary>Counts the toast down by real time; true while one is showing.</summary>
    public bool AdvanceToast(float realDelta)
    {
        if (ToastText is null)
        {
            return false;
        }

        ToastLeft -= realDelta;
        if (ToastLeft <= 0)
        {
            ToastText = null;
            ToastLeft = 0;
        }

        return true;
    }

    public void OpenUrl(string url)
    {
        if (!IsOpenable(url))
        {
            log.Line($"Not opening '{url}': only http and https links are opened.");
            return;
        }

        var start = new ProcessStartInfo(Opener(CurrentOs()))
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(new Uri(url).AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Line($"Cannot open '{url}': {start.FileName} could not be started ({e.Message}).");
        }
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The program that hands a link to the user's browser.</summary>
    public static string Opener(OSPlatform os) =>
        os == OSPlatform.Windows ? "explorer" : os == OSPlatform.OSX ? "open" : "xdg-open";

    private static OSPlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
