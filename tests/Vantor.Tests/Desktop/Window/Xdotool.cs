using System.Diagnostics;

namespace Vantor.Tests.Desktop.Window;

/// <summary>Runs xdotool on an X display, as a player's mouse and keyboard would act.</summary>
public static class Xdotool
{
    /// <summary>Runs it with these arguments (each one word) and returns what it printed; fails the test on an error or after 30 s.</summary>
    public static string Run(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish within 30 s");
        }

        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: exit {p.ExitCode} {errors.Result}");
        return output.Result;
    }

    /// <summary>Where the window's drawing area starts on the screen.</summary>
    public static (int X, int Y) Origin(string display, string window)
    {
        var geometry = Run(display, "getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"));
    }
}
