using System.Diagnostics;
using Vantor.Tests.Desktop.Audio;

namespace Vantor.Tests.Desktop.Window;

/// <summary>The window closed by its close button, and the sound server dead or missing.</summary>
public sealed class WindowCloseFaultTests(XvfbDisplay display) : WindowFaultFixture(display)
{
    [WindowFact(NeedsXdotool = true)]
    public void Closing_the_window_stops_a_window_script_at_once()
    {
        using var run = StartWaitingScript(Environment);
        WaitUntilWaiting(run);
        CloseButton.Press(Display.Name, "Vantor");
        AssertEndsSoonAfterClose(run);
    }

    [WindowSoundFact]
    public void A_sound_server_killed_mid_run_does_not_keep_the_closed_window_alive()
    {
        using var sink = PulseNullSink.Start();
        using var run = StartWaitingScript(SoundEnvironment(sink));
        WaitUntilWaiting(run);
        KillTheServerThenClose(sink, run);
        AssertEndsSoonAfterClose(run);
    }

    [WindowSoundFact]
    public void A_sound_server_killed_during_the_game_does_not_keep_the_closed_window_alive()
    {
        using var sink = PulseNullSink.Start();
        using var run = VantorProcess.Start(SoundEnvironment(sink), "--level", "8", "--data-dir", Path.Combine(Folder, "data"));

        // The game opens its sound device at the player's first press: a wheel turn on the board.
        CloseButton.WaitForWindow(Display.Name, "Vantor");
        Xdotool.Run(Display.Name, "search", "--name", "^Vantor$", "mousemove", "--window", "%1", "40", "200", "click", "5");
        KillTheServerThenClose(sink, run);
        var closed = Stopwatch.StartNew();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(3)), $"still running {closed.Elapsed.TotalSeconds:F1} s after the close button:\n{run}");
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    private Dictionary<string, string?> SoundEnvironment(PulseNullSink sink)
    {
        var environment = sink.ChildEnvironment.ToDictionary(e => e.Key, e => (string?)e.Value);
        environment["DISPLAY"] = Display.Name;
        return environment;
    }

    private void KillTheServerThenClose(PulseNullSink sink, VantorProcess run)
    {
        CloseButton.WaitForWindow(Display.Name, "Vantor");
        Thread.Sleep(500);
        sink.KillDaemon();
        Thread.Sleep(1000);
        Assert.False(run.HasExited, "the game ended when the sound server died:\n" + run);
        CloseButton.Press(Display.Name, "Vantor");
    }

    [WindowFact]
    public void Without_a_sound_device_only_our_one_line_is_told()
    {
        var script = Path.Combine(Folder, "quiet.txt");
        // The tap's sound opens the device, as the game opens it at the first sound.
        File.WriteAllLines(script, ["start", "level 1", "tap 1 1", "print state"]);
        var environment = Environment;
        environment["PULSE_SERVER"] = "unix:" + Path.Combine(Folder, "no-pulse");
        environment["XDG_RUNTIME_DIR"] = Folder;
        using var run = VantorProcess.Run(environment, "--window", "--script", script, "--data-dir", Path.Combine(Folder, "data"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("state state=Ingame", run.Output);
        Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The ad controller's requests and failed loads stay in the game's log, off the terminal.
        Assert.Equal(["vantor: No sound device could be opened: the game runs without sound."], run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // A window script that taps a pair (sounds playing), says so and then waits a day.
    private VantorProcess StartWaitingScript(Dictionary<string, string?> environment)
    {
        var script = Path.Combine(Folder, "wait.txt");
        File.WriteAllLines(script, ["start", "load 8 " + GameScreenshotTests.Level8, "tap 4 4", "tap 4 6", "print state", "wait 86400"]);
        return VantorProcess.Start(environment, "--window", "--script", script, "--seed", "5", "--data-dir", Path.Combine(Folder, "data"));
    }

    // Until the script is in its day's wait: its start-up (however long the machine takes) is done.
    private static void WaitUntilWaiting(VantorProcess run)
    {
        var waited = Stopwatch.StartNew();
        while (!run.Output.Contains("state state=", StringComparison.Ordinal))
        {
            Assert.True(!run.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60), "the script never reached its wait:\n" + run);
            Thread.Sleep(20);
        }
    }

    private static void AssertEndsSoonAfterClose(VantorProcess run)
    {
        var closed = Stopwatch.StartNew();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(3)), $"still running {closed.Elapsed.TotalSeconds:F1} s after the close button:\n{run}");
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("vantor: the window was closed", run.Errors);
    }
}
