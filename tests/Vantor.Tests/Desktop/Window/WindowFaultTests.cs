using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Desktop.Headless;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Desktop.Audio;

namespace Vantor.Tests.Desktop.Window;

/// <summary>The window program against a hostile set-up: missing folders, a dead sound server, no OpenGL 3.3, a closed window.</summary>
[Collection(SceneWindowCollection.Name)]
public sealed class WindowFaultTests : IClassFixture<XvfbDisplay>, IDisposable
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
        using var run = StartWaitingScript(SoundEnvironment(sink));
        KillTheServerThenClose(sink, run);
        AssertEndsSoonAfterClose(run);
    }

    [WindowSoundFact]
    public void A_sound_server_killed_during_the_game_does_not_keep_the_closed_window_alive()
    {
        using var sink = PulseNullSink.Start();
        using var run = VantorProcess.Start(SoundEnvironment(sink), "--level", "8", "--data-dir", Path.Combine(folder, "data"));

        // The game opens its sound device at the player's first press: a wheel turn on the board.
        CloseButton.WaitForWindow(display.Name, "Vantor");
        Xdotool.Run(display.Name, "search", "--name", "^Vantor$", "mousemove", "--window", "%1", "40", "200", "click", "5");
        KillTheServerThenClose(sink, run);
        var closed = Stopwatch.StartNew();
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(3)), $"still running {closed.Elapsed.TotalSeconds:F1} s after the close button:\n{run}");
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    private Dictionary<string, string?> SoundEnvironment(PulseNullSink sink)
    {
        var environment = sink.ChildEnvironment.ToDictionary(e => e.Key, e => (string?)e.Value);
        environment["DISPLAY"] = display.Name;
        return environment;
    }

    private void KillTheServerThenClose(PulseNullSink sink, VantorProcess run)
    {
        CloseButton.WaitForWindow(display.Name, "Vantor");
        Thread.Sleep(500);
        sink.KillDaemon();
        Thread.Sleep(1000);
        Assert.False(run.HasExited, "the game ended when the sound server died:\n" + run);
        CloseButton.Press(display.Name, "Vantor");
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
        // The ad controller's requests and failed loads stay in the game's log, off the terminal.
        Assert.Equal(["vantor: No sound device could be opened: the game runs without sound."], run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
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

    // Mesa told to offer less than 3.3 stands for an old driver: raylib would crash in its first OpenGL call.
    [WindowTheory]
    [InlineData("2.1", false)]
    [InlineData("3.0", true)]
    public void Without_OpenGL_3_3_the_window_and_a_window_script_end_with_one_line(string offered, bool script)
    {
        var environment = Environment;
        environment["MESA_GL_VERSION_OVERRIDE"] = offered;
        var play = Path.Combine(folder, "play.txt");
        File.WriteAllLines(play, ["start", "level 2"]);
        string[] arguments = script ? ["--window", "--script", play] : ["--frames", "1"];
        using var run = VantorProcess.Run(environment, [.. arguments, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"vantor: cannot open a window: OpenGL 3.3 is not available (the driver offers OpenGL {offered} ", line);
        Assert.Empty(run.Output);
    }

    // What the screen shows, not the program's own screenshot (drawn off-screen at the right size whatever the window shows).
    [WindowFact(NeedsXdotool = true)]
    public void A_full_screen_start_shows_its_first_frame_at_full_size_and_a_tap_lands_on_what_is_shown()
    {
        using var run = VantorProcess.Start(Environment, "--fullscreen", "--data-dir", Path.Combine(folder, "data"));
        CloseButton.WaitForWindow(display.Name, "Vantor");
        var before = Path.Combine(folder, "before.png");
        var size = GrabUntil(before, HomeFillsTheScreen);
        var (x, y, w, h) = HomeButton(size, "play");
        using (var shot = new Screenshot(before))
        {
            foreach (var (cx, cy) in Corners(size))
            {
                Assert.True(Screenshot.Distance(ScreenValues.Backdrop, shot.At(cx, cy)) < 0.03f, $"({cx}, {cy}) shows {shot.At(cx, cy)}, not the home screen's backdrop: {before}");
            }

            var orange = shot.Count(x, y, w, h, ScreenValues.Primary, 0.08f);
            Assert.True(orange > w * h / 2, $"only {orange} of {w * h} pixels of Play's colour where the full-size layout puts it: {before}");
        }

        Click(x + (w * 0.4), y + (h / 2.0));
        var after = Path.Combine(folder, "after.png");
        GrabUntil(after, (shot, _) => shot.Count(x, y, w, h, ScreenValues.Primary, 0.08f) < w * h / 10);
        using (var shot = new Screenshot(after))
        {
            var orange = shot.Count(x, y, w, h, ScreenValues.Primary, 0.08f);
            Assert.True(orange < w * h / 10, $"Play still shown after the tap on it: {after}\n{run}");
        }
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

        try
        {
            AssertScriptAndWindowEndAlike(data);
        }
        finally
        {
            holder?.Dispose();
        }
    }

    // A disk that is full or read-only: a small file system of its own (mounting needs root, so elsewhere it is skipped).
    [SmallDiskTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_full_or_read_only_disk_ends_window_and_script_with_one_line(string state)
    {
        var disk = Path.Combine(folder, "disk");
        var data = Path.Combine(disk, "data");
        Directory.CreateDirectory(disk);
        SmallDiskTheoryAttribute.Mount(disk);
        try
        {
            if (state == "read-only")
            {
                using (var first = VantorProcess.Run(Environment, "--frames", "1", "--data-dir", data))
                {
                    Assert.True(first.ExitCode == 0, first.ToString());
                }

                SmallDiskTheoryAttribute.MakeReadOnly(disk);
            }
            else
            {
                SmallDiskTheoryAttribute.Fill(disk);
            }

            AssertScriptAndWindowEndAlike(data);
        }
        finally
        {
            SmallDiskTheoryAttribute.Unmount(disk);
        }
    }

    private void AssertScriptAndWindowEndAlike(string data)
    {
        var script = Path.Combine(folder, "play.txt");
        File.WriteAllLines(script, ["start", "level 2"]);
        // One after the other: one game at a time holds a data folder.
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

    // The database locked by another program while the game runs: the next write (the sound button's) ends the game with one line.
    [WindowFact(NeedsXdotool = true)]
    public void A_store_failure_during_play_ends_the_window_with_one_line_and_loses_nothing()
    {
        var data = Path.Combine(folder, "data");
        using var run = VantorProcess.Start(Environment, "--fullscreen", "--data-dir", data);
        CloseButton.WaitForWindow(display.Name, "Vantor");
        var size = GrabUntil(Path.Combine(folder, "home.png"), HomeFillsTheScreen);
        Dictionary<string, string> before;
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False"))
        {
            holder.Open();
            before = Preferences(holder);
            using (var command = holder.CreateCommand())
            {
                command.CommandText = "BEGIN EXCLUSIVE; INSERT OR REPLACE INTO preferences VALUES ('sound', 1)";
                command.ExecuteNonQuery();
            }

            var (x, y, w, h) = HomeButton(size, "sound");
            Click(x + (w / 2.0), y + (h / 2.0));
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)), run.ToString());
        }

        Assert.True(run.ExitCode == 1, run.ToString());
        var told = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("vantor: request banner") && !l.Contains(" event received with message: ")).ToList();
        Assert.Contains(told, l => l.StartsWith("vantor: Cannot access the preference \"sound\"", StringComparison.Ordinal) && l.Contains("locked"));
        Assert.DoesNotContain("   at ", run.Errors);
        using (var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False"))
        {
            reader.Open();
            Assert.Equal(before, Preferences(reader));
        }

        using var again = VantorProcess.Run(Environment, "--frames", "1", "--data-dir", data);
        Assert.True(again.ExitCode == 0, again.ToString());
    }

    private static Dictionary<string, string> Preferences(Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM preferences";
        using var reader = command.ExecuteReader();
        var values = new Dictionary<string, string>();
        while (reader.Read())
        {
            values[reader.GetString(0)] = Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture)!;
        }

        return values;
    }

    // A window script that taps a pair (sounds playing) and then waits a day.
    private VantorProcess StartWaitingScript(Dictionary<string, string?> environment)
    {
        var script = Path.Combine(folder, "wait.txt");
        File.WriteAllLines(script, ["start", "load 8 " + GameScreenshotTests.Level8, "tap 4 4", "tap 4 6", "wait 86400"]);
        return VantorProcess.Start(environment, "--window", "--script", script, "--seed", "5", "--data-dir", Path.Combine(folder, "data"));
    }

    private static (int X, int Y)[] Corners(Vector2 size) => [(4, 4), ((int)size.X - 5, 4), (4, (int)size.Y - 5), ((int)size.X - 5, (int)size.Y - 5)];

    private static bool HomeFillsTheScreen(Screenshot shot, Vector2 size) =>
        Corners(size).All(c => Screenshot.Distance(ScreenValues.Backdrop, shot.At(c.X, c.Y)) < 0.03f);

    // Where a home screen button lies in pixels on a screen of that size (the same scene, built headless).
    private static (int X, int Y, int W, int H) HomeButton(Vector2 size, string name)
    {
        using var game = new HeadlessGame(width: (int)size.X, height: (int)size.Y);
        game.Frames(1);
        var rect = game.Scene.Find("Home")!.Transform.Find(name)!.GameObject.GetComponent<RectTransform>()!.WorldRect();
        var pixels = UiRenderer.ToPixels(rect, game.Scene.Canvas!.ScaleFactor, (int)size.Y);
        return ((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
    }

    // Grabs the screen until the condition holds or 15 s pass; the last grab stays at the path. Returns the screen's size.
    private Vector2 GrabUntil(string path, Func<Screenshot, Vector2, bool> done)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var size = ScreenGrab.Save(display.Name, path);
            using var shot = new Screenshot(path);
            if (done(shot, size) || waited.Elapsed > TimeSpan.FromSeconds(15))
            {
                return size;
            }

            Thread.Sleep(250);
        }
    }

    // A held click (a press and release in one frame are lost in raylib) at a screen position.
    private void Click(double x, double y)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        string[] arguments = ["mousemove", ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture), "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1"];
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)) && p.ExitCode == 0, "xdotool: " + p.StandardError.ReadToEnd());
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
