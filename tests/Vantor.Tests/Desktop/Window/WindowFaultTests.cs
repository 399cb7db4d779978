using System.Diagnostics;
using Vantor.Tests.Desktop.Audio;

namespace Vantor.Tests.Desktop.Window;

/// <summary>The window program against a hostile set-up: missing folders, a dead sound server, no OpenGL 3.3, a closed window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFaultTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-window-fault-").FullName;

    public WindowFaultTests(XvfbDisplay display) => this.display = display;

    private Dictionary<string, string?> Environment => new() { ["DISPLAY"] = display.Name };

    [WindowFact(NeedsXdotool = true)]
    public void Closing_the_window_stops_a_window_script_at_once()
    {
        using var run = StartWaitingScript(Environment);
        CloseButton.Press(display.Name, "Vantor");
        AssertEndsSoonAfterClose(run);
    }

    [WindowSoundFact]
    public void A_sound_server_killed_mid_run_does_not_keep_the_closed_window_alive()
    {
        using var sink = PulseNullSink.Start();
        var environment = sink.ChildEnvironment.ToDictionary(e => e.Key, e => (string?)e.Value);
        environment["DISPLAY"] = display.Name;
        using var run = StartWaitingScript(environment);
        CloseButton.WaitForWindow(display.Name, "Vantor");
        Thread.Sleep(500);
        sink.KillDaemon();
        Thread.Sleep(1000);
        Assert.False(run.HasExited, "the game ended when the sound server died:\n" + run);
        CloseButton.Press(display.Name, "Vantor");
        AssertEndsSoonAfterClose(run);
    }

    [WindowFact]
    public void Without_a_sound_device_only_our_one_line_is_told()
    {
        var script = Path.Combine(folder, "quiet.txt");
        File.WriteAllLines(script, ["start", "level 1", "print state"]);
        var environment = Environment;
        environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "no-pulse");
        environment["XDG_RUNTIME_DIR"] = folder;
        using var run = VantorProcess.Run(environment, "--window", "--script", script, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("state state=Ingame", run.Output);
        Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The ad controller's own lines (no ad service on the desktop) may come too.
        var told = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("vantor: request banner") && !l.Contains(" event received with message: "));
        Assert.Equal(["vantor: No sound device could be opened: the game runs without sound."], told);
    }

    [WindowFact]
    public void A_picture_atlas_too_small_for_its_pictures_is_told_once()
    {
        // The program with its assets, the first atlas swapped for a valid 2×2 picture.
        var program = Path.GetDirectoryName(typeof(Vantor.Desktop.Program).Assembly.Location)!;
        var copy = Path.Combine(folder, "program");
        foreach (var file in Directory.EnumerateFiles(program, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(program, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var atlas = Path.Combine(copy, "assets", "animals", "set1.png");
        var image = Raylib_cs.Raylib.GenImageColor(2, 2, Raylib_cs.Color.Red);
        Assert.True(Raylib_cs.Raylib.ExportImage(image, atlas));
        Raylib_cs.Raylib.UnloadImage(image);

        // Straight into a level: the home screen hides the board and draws none of its pictures.
        using var run = VantorProcess.RunAssembly(Path.Combine(copy, "Vantor.dll"), Environment, "--level", "1", "--frames", "2", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var told = run.Errors.Split('\n').Where(l => l.Contains("set1.png", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(told);
        Assert.Contains("is 2×2 pixels: too small for the 128×128 picture", line);
    }

    [WindowFact]
    public void A_home_folder_that_does_not_exist_yet_gets_the_data_folder_created()
    {
        var home = Path.Combine(folder, "not-yet");
        var environment = Environment;
        environment["HOME"] = home;
        environment["XDG_DATA_HOME"] = null;
        using var run = VantorProcess.Run(environment, "--frames", "1");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "vantor", "progress.db")), run.ToString());
    }

    // The same store fault ends the window and a headless script alike: the same line, exit code 1.
    [WindowTheory]
    [InlineData("the data folder is a file")]
    [InlineData("the database is a folder")]
    [InlineData("the database is locked")]
    public void A_store_that_cannot_be_used_ends_window_and_script_with_one_line(string fault)
    {
        var data = Path.Combine(folder, "data");
        Microsoft.Data.Sqlite.SqliteConnection? holder = null;
        switch (fault)
        {
            case "the data folder is a file":
                File.WriteAllText(data, "not a folder");
                break;
            case "the database is a folder":
                Directory.CreateDirectory(Path.Combine(data, "progress.db"));
                break;
            default:
                Directory.CreateDirectory(data);
                holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False");
                holder.Open();
                using (var command = holder.CreateCommand())
                {
                    command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE t (v); BEGIN EXCLUSIVE; INSERT INTO t VALUES (1);";
                    command.ExecuteNonQuery();
                }

                break;
        }

        var script = Path.Combine(folder, "play.txt");
        File.WriteAllLines(script, ["start", "level 2"]);
        try
        {
            using var headless = VantorProcess.Run(Environment, "--script", script, "--data-dir", data);
            using var window = VantorProcess.Run(Environment, "--frames", "1", "--data-dir", data);
            foreach (var run in new[] { headless, window })
            {
                Assert.True(run.ExitCode == 1, run.ToString());
                Assert.StartsWith("vantor: ", run.Errors);
                Assert.DoesNotContain("   at ", run.Errors);
            }

            Assert.Equal(window.Errors, headless.Errors);
        }
        finally
        {
            holder?.Dispose();
        }
    }

    // A window script that taps a pair (sounds playing) and then waits a day.
    private VantorProcess StartWaitingScript(Dictionary<string, string?> environment)
    {
        var script = Path.Combine(folder, "wait.txt");
        File.WriteAllLines(script, ["start", "load 8 " + GameScreenshotTests.Level8, "tap 4 4", "tap 4 6", "wait 86400"]);
        return VantorProcess.Start(environment, "--window", "--script", script, "--seed", "5", "--data-dir", Path.Combine(folder, "data"));
    }

    private static void AssertEndsSoonAfterClose(VantorProcess run)
    {
        var closed = Stopwatch.StartNew();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(3)), $"still running {closed.Elapsed.TotalSeconds:F1} s after the close button:\n{run}");
        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains("vantor: the window was closed", run.Errors);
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
