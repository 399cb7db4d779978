using Vantor.Desktop;
using Vantor.Desktop.Storage;

namespace Vantor.Tests.Desktop.Window;

/// <summary>One game per data folder, across processes: a second start on a folder in use says so and stops.</summary>
public sealed class InstanceLockTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-instance-").FullName;

    public InstanceLockTests(XvfbDisplay display) => this.display = display;

    private Dictionary<string, string?> Environment => new() { ["DISPLAY"] = display.Name };

    [WindowFact]
    public void A_second_game_on_a_folder_in_use_stops_with_one_line_and_its_own_exit_code_and_others_run_beside()
    {
        var shared = Path.Combine(folder, "shared");
        var script = Path.Combine(folder, "win.play");
        File.WriteAllLines(script, ["start", "level 1", "solve", "print prefs"]);

        using var first = VantorProcess.Start(Environment, "--data-dir", shared, "--seed", "4", "--width", "880", "--height", "560");
        CloseButton.WaitForWindow(display.Name, RaylibHost.Title);
        Assert.False(first.HasExited, first.ToString());

        var refused = new[]
        {
            VantorProcess.Run(Environment, "--script", script, "--data-dir", shared),
            VantorProcess.Run(Environment, "--data-dir", shared, "--width", "880", "--height", "560", "--frames", "5"),
            VantorProcess.Run(Environment, "--script", script, "--window", "--data-dir", shared, "--width", "880", "--height", "560"),
        };
        foreach (var run in refused)
        {
            Assert.True(run.ExitCode == DataFolderInUseException.InUseExitCode, run.ToString());
            // One line says it (a window script may also say it found no sound device): no trace, no second word on it.
            var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains("sound device", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1 && lines[0].Contains("in use by another Vantor", StringComparison.Ordinal) && lines[0].Contains(shared, StringComparison.Ordinal), run.ToString());
            Assert.DoesNotContain("pref", run.Output, StringComparison.Ordinal);
        }

        // Scripts on their own folders run side by side with it, and with each other.
        var own = Enumerable.Range(0, 2).Select(i => VantorProcess.Start(Environment, "--script", script, "--data-dir", Path.Combine(folder, "own" + i))).ToList();
        foreach (var run in own)
        {
            using (run)
            {
                Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)) && run.ExitCode == 0, run.ToString());
                Assert.Contains("pref maxlevel=2", run.Output, StringComparison.Ordinal);
            }
        }

        Assert.False(first.HasExited, first.ToString());

        // The hold ends with the process, however it ends (killed here).
        first.WaitForExit(TimeSpan.Zero);
        using var after = VantorProcess.Run(Environment, "--script", script, "--data-dir", shared);
        Assert.True(after.ExitCode == 0, after.ToString());
        Assert.Contains("pref maxlevel=2", after.Output, StringComparison.Ordinal);
        foreach (var run in refused)
        {
            run.Dispose();
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
