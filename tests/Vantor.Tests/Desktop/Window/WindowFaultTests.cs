/*
 * Starts the real window program as a child process in conditions it can only report or refuse, or
 * in full screen, and judges it from outside by its exit code, its output and what the X display
 * shows. Each test works in its own temporary folder, which holds the data folder and the screen
 * grabs. The full-screen tests wait for the window, then use GrabUntil to poll the display until
 * the home screen's backdrop reaches the corners. Only then does a position from HomeButton,
 * worked out by a headless copy of the scene, match the display, so that Click can press it
 * through xdotool.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Headless;
using Vantor.Tests.Desktop.Audio;

namespace Vantor.Tests.Desktop.Window;

/// <summary>The window program against a hostile set-up: a picture atlas too small, no OpenGL 3.3, a full-screen start, the store failing during play.</summary>
public sealed class WindowFaultTests(XvfbDisplay display) : WindowFaultFixture(display)
{
    [WindowFact]
    public void A_picture_atlas_too_small_for_its_pictures_is_told_once()
    {
        // The program with its assets, the first atlas swapped for a valid 2×2 picture.
        var program = Path.GetDirectoryName(typeof(Vantor.Desktop.Program).Assembly.Location)!;
        var copy = Path.Combine(Folder, "program");
        // The whole tree is copied with its relative paths, so the swapped picture affects this
        // copy alone and not the build output the other tests run from. File.Copy refuses to
        // overwrite, which holds here because the folder is new for each test.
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
        using var run = VantorProcess.RunAssembly(Path.Combine(copy, "Vantor.dll"), Environment, "--level", "1", "--frames", "2", "--data-dir", Path.Combine(Folder, "data"));
        // Exit code 0 is part of the check: the bad atlas is reported, but the program still draws
        // its frames and ends normally.
        Assert.True(run.ExitCode == 0, run.ToString());
        // Two frames were asked for, so a report repeated on each frame would leave two matching
        // lines and fail the Single below.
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
        // Environment builds a new dictionary on each read, so the variable added here reaches
        // this run only.
        var environment = Environment;
        environment["MESA_GL_VERSION_OVERRIDE"] = offered;
        var play = Path.Combine(Folder, "play.txt");
        File.WriteAllLines(play, ["start", "level 2"]);
        string[] arguments = script ? ["--window", "--script", play] : ["--frames", "1"];
        using var run = VantorProcess.Run(environment, [.. arguments, "--data-dir", Path.Combine(Folder, "data")]);
        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The space after the version is part of the match: with 2.1 offered, a line naming 2.10
        // would not pass.
        Assert.StartsWith($"vantor: cannot open a window: OpenGL 3.3 is not available (the driver offers OpenGL {offered} ", line);
        Assert.Empty(run.Output);
    }

    // What the screen shows, not the program's own screenshot (drawn off-screen at the right size whatever the window shows).
    [WindowFact(NeedsXdotool = true)]
    public void A_full_screen_start_shows_its_first_frame_at_full_size_and_a_tap_lands_on_what_is_shown()
    {
        // The data folder does not exist yet, so VantorProcess stores the how-to-play preference
        // in it before the start and the home screen comes up uncovered.
        using var run = VantorProcess.Start(Environment, "--fullscreen", "--data-dir", Path.Combine(Folder, "data"));
        CloseButton.WaitForWindow(Display.Name, "Vantor");
        var before = Path.Combine(Folder, "before.png");
        var size = GrabUntil(before, HomeFillsTheScreen);
        var (x, y, w, h) = HomeButton(size, "play");
        using (var shot = new Screenshot(before))
        {
            // GrabUntil also returns when its time runs out, so the corners are checked again
            // here, where a failure names the pixel and the picture.
            foreach (var (cx, cy) in Corners(size))
            {
                Assert.True(Screenshot.Distance(ScreenValues.Backdrop, shot.At(cx, cy)) < 0.03f, $"({cx}, {cy}) shows {shot.At(cx, cy)}, not the home screen's backdrop: {before}");
            }

            // The two limits lie far apart: for a button of 200×100 pixels, more than 10000 must
            // match before the tap and fewer than 2000 after it.
            var orange = shot.Count(x, y, w, h, ScreenValues.Primary, 0.08f);
            Assert.True(orange > w * h / 2, $"only {orange} of {w * h} pixels of Play's colour where the full-size layout puts it: {before}");
        }

        Click(x + (w * 0.4), y + (h / 2.0));
        var after = Path.Combine(Folder, "after.png");
        GrabUntil(after, (shot, _) => shot.Count(x, y, w, h, ScreenValues.Primary, 0.08f) < w * h / 10);
        using (var shot = new Screenshot(after))
        {
            var orange = shot.Count(x, y, w, h, ScreenValues.Primary, 0.08f);
            Assert.True(orange < w * h / 10, $"Play still shown after the tap on it: {after}\n{run}");
        }
    }

    // The database locked by another program while the game runs: the next write (the sound button's) ends the game with one line.
    [WindowFact(NeedsXdotool = true)]
    public void A_store_failure_during_play_ends_the_window_with_one_line_and_loses_nothing()
    {
        var data = Path.Combine(Folder, "data");
        using var run = VantorProcess.Start(Environment, "--fullscreen", "--data-dir", data);
        CloseButton.WaitForWindow(Display.Name, "Vantor");
        var size = GrabUntil(Path.Combine(Folder, "home.png"), HomeFillsTheScreen);
        Dictionary<string, string> before;
        // Without pooling, disposing the connection really closes the database file, so no lock or
        // handle outlives the block.
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False"))
        {
            holder.Open();
            before = Preferences(holder);
            using (var command = holder.CreateCommand())
            {
                // The transaction is left open on purpose: it keeps other writers out until the
                // connection closes, and closing rolls the inserted row back, so the stored values
                // stay as read above.
                command.CommandText = "BEGIN EXCLUSIVE; INSERT OR REPLACE INTO preferences VALUES ('sound', 1)";
                command.ExecuteNonQuery();
            }

            var (x, y, w, h) = HomeButton(size, "sound");
            Click(x + (w / 2.0), y + (h / 2.0));
            // The wait must stay inside the block, since disposing the holder first would free the
            // lock and could let the program's write succeed.
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)), run.ToString());
        }

        Assert.True(run.ExitCode == 1, run.ToString());
        var told = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("vantor: request banner") && !l.Contains(" event received with message: ")).ToList();
        Assert.Contains(told, l => l.StartsWith("vantor: Cannot access the preference \"sound\"", StringComparison.Ordinal) && l.Contains("locked"));
        // .NET starts each stack trace line with this text, so its absence shows that no raw
        // exception was printed.
        Assert.DoesNotContain("   at ", run.Errors);
        using (var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False"))
        {
            reader.Open();
            Assert.Equal(before, Preferences(reader));
        }

        // A second start on the same folder, now unlocked, shows that the database still opens
        // after the failed write.
        using var again = VantorProcess.Run(Environment, "--frames", "1", "--data-dir", data);
        Assert.True(again.ExitCode == 0, again.ToString());
    }

    /// <summary>
    /// Values are compared as text whatever type SQLite stored: an integer 1 and a text "1" both
    /// become "1".
    /// </summary>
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

    /// <summary>
    /// Points four pixels in from each edge: 1920×1080 gives (4, 4), (1915, 4), (4, 1075) and
    /// (1915, 1075).
    /// </summary>
    private static (int X, int Y)[] Corners(Vector2 size) => [(4, 4), ((int)size.X - 5, 4), (4, (int)size.Y - 5), ((int)size.X - 5, (int)size.Y - 5)];

    /// <summary>
    /// All four corners are needed: a 1280×720 window at the top left of a 1920×1080 screen would
    /// cover only the first.
    /// </summary>
    private static bool HomeFillsTheScreen(Screenshot shot, Vector2 size) =>
        Corners(size).All(c => Screenshot.Distance(ScreenValues.Backdrop, shot.At(c.X, c.Y)) < 0.03f);

    // Where a home screen button lies in pixels on a screen of that size (the same scene, built headless).
    private static (int X, int Y, int W, int H) HomeButton(Vector2 size, string name)
    {
        // The result counts from the window's top left corner, so it serves as a screen position
        // only while the window fills the screen.
        using var game = new HeadlessGame(SqliteStores.Open, width: (int)size.X, height: (int)size.Y);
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
            var size = ScreenGrab.Save(Display.Name, path);
            using var shot = new Screenshot(path);
            // The condition is tested after each grab, so there is at least one, and a timeout
            // returns just like a success: callers must assert on the picture themselves.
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
        // xdotool runs these as one chain: move, pause, press, hold for 0.15 s, release. At 60
        // frames a second the hold spans about nine frames, so press and release fall in different
        // ones.
        string[] arguments = ["mousemove", ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture), "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1"];
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        // Sends the click to the class's own display instead of the one the tests were started
        // from.
        start.Environment["DISPLAY"] = Display.Name;
        using var p = Process.Start(start)!;
        // The exit code is read only once the wait has succeeded, because Process throws when
        // asked for it while the child still runs.
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)) && p.ExitCode == 0, "xdotool: " + p.StandardError.ReadToEnd());
    }
}
