using System.Diagnostics;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A window test class's own X display: a private Xvfb (1920×1080, 24-bit) started for the class
/// and stopped after its last test, so classes run side by side and no test sees another's
/// windows. Only where no Xvfb is installed is the display in DISPLAY used, shared.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>The Debian packages the window tests need (the server, Mesa's GL, the input tool).</summary>
    public const string AptPackages = "xvfb xauth libgl1 libgl1-mesa-dri xdotool";

    private readonly Process? server;

    public XvfbDisplay()
    {
        if (MissingReason is not null)
        {
            return;
        }

        if (XvfbPath is null)
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY")!;
            return;
        }

        server = StartServer(XvfbPath, "1920x1080x24", [], out var name);
        Name = name;
    }

    /// <summary>
    /// Starts an Xvfb with one screen of this geometry (and these further options) and waits for
    /// its display number; the server is stopped again when it does not report one.
    /// </summary>
    public static Process StartServer(string xvfb, string geometry, string[] options, out string name)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", geometry, "-nolisten", "tcp", "-noreset" }.Concat(options))
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }

            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number within 20 s");
        }

        name = ":" + line.Result.Trim();
        return server;
    }

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? MissingReason { get; } =
        Usable(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath is not null
            ? null
            : $"no X display and no Xvfb: install the Debian packages {AptPackages}";

    /// <summary>The DISPLAY value for child processes.</summary>
    public string Name { get; } = "";

    /// <summary>The Xvfb program, or null when it is not installed.</summary>
    public static string? XvfbPath => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }

    private static bool Usable(string? display) =>
        !string.IsNullOrEmpty(display) && Vantor.Desktop.Native.Linux.NativeStart.CheckDisplay(context: true) is null;
}
