using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Platform;

/// <summary>
/// Opens http and https links with the system's opener (xdg-open, open, explorer), started
/// directly with the address as its one argument: no shell ever reads the address.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly ILog log;

    /// <param name="program">The opener to start; by default the system's.</param>
    public DesktopLinkOpener(ILog log, string? program = null)
    {
        this.log = log;
        Program = program ?? Opener(CurrentOs());
    }

    public string Program { get; }

    /// <summary>How long an opener may run before it counts as having handed the link on.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    public void OpenUrl(string url, Action? failed = null)
    {
        if (!IsOpenable(url))
        {
            log.Line($"Not opening '{url}': only http and https links are opened.");
            failed?.Invoke();
            return;
        }

        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(new Uri(url).AbsoluteUri);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Line($"Cannot open '{url}': {start.FileName} could not be started ({e.Message}).");
            failed?.Invoke();
            return;
        }

        if (process is null)
        {
            failed?.Invoke();
            return;
        }

        // xdg-open and open say by their exit code whether a browser took the link; explorer's is no sign.
        _ = Task.Run(() =>
        {
            using (process)
            {
                if (process.WaitForExit(ExitWait) && process.ExitCode != 0 && !OperatingSystem.IsWindows())
                {
                    log.Line($"Cannot open '{url}': {start.FileName} exited with code {process.ExitCode}.");
                    failed?.Invoke();
                }
            }
        });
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
