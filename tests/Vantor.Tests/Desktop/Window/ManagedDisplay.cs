using System.Diagnostics;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A private Xvfb (black root, 1280×800) with openbox managing its windows and no compositor:
/// minimising, restoring and focus go through a real window manager, and nothing keeps a
/// hidden window's picture. Its screen is kept in a file, read through <see cref="Screen"/>.
/// </summary>
public sealed class ManagedDisplay : IDisposable
{
    /// <summary>The Debian package of the window manager.</summary>
    public const string AptPackage = "openbox";

    private readonly Process? manager;

    public ManagedDisplay()
    {
        if (MissingReason is not null)
        {
            return;
        }

        Screen = new FramebufferDisplay(Width, Height, "-br");
        var name = Screen.Name;
        Name = name;
        var start = new ProcessStartInfo(OpenboxPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--sm-disable");
        start.Environment["DISPLAY"] = name;
        manager = Process.Start(start)!;
        manager.OutputDataReceived += (_, _) => { };
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();

        // It manages the screen once it owns the screen's manager selection; a second is enough here.
        Thread.Sleep(1000);
    }

    public const int Width = 1280;
    public const int Height = 800;

    public string Name { get; } = "";

    /// <summary>The X server with its screen in a file (null where no display can be had).</summary>
    public FramebufferDisplay? Screen { get; }

    /// <summary>Why such a display cannot be had here, or null when it can.</summary>
    public static string? MissingReason =>
        XvfbDisplay.XvfbPath is null ? "no Xvfb: install the Debian packages " + XvfbDisplay.AptPackages
        : OpenboxPath is null ? $"no window manager: install the Debian package {AptPackage}"
        : !WindowFactAttribute.HasXdotool ? WindowFactAttribute.XdotoolMissing
        : null;

    private static string? OpenboxPath => new[] { "/usr/bin/openbox", "/usr/local/bin/openbox" }.FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (manager is { HasExited: false })
        {
            manager.Kill();
            manager.WaitForExit(5000);
        }

        manager?.Dispose();
        Screen?.Dispose();
    }
}

/// <summary>A test on a <see cref="ManagedDisplay"/>: skipped, with the reason, when one cannot be had.</summary>
public sealed class ManagedWindowFactAttribute : FactAttribute
{
    public ManagedWindowFactAttribute()
    {
        if (ManagedDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory on a <see cref="ManagedDisplay"/>: skipped, with the reason, when one cannot be had.</summary>
public sealed class ManagedWindowTheoryAttribute : TheoryAttribute
{
    public ManagedWindowTheoryAttribute()
    {
        if (ManagedDisplay.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
