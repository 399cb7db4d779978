/*
 * Runs the real game on a virtual X display and checks that its window's place, size and
 * full-screen state carry over from one run to the next. The base fixture starts the game on the
 * test's own data folder, drives and measures the window through xdotool, and reads or writes the
 * stored place directly. A test seeds a place or makes one by moving the window, closes the game,
 * and only then reads what was stored. The place is text in the order x, y, width, height and a
 * full-screen flag, so "200,150,1000,700,0" is a windowed 1000x700 at (200, 150).
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vantor.Desktop;
using Vantor.Desktop.Storage;
using Vantor.Desktop.Window;
using Vantor.Engine.Services;

namespace Vantor.Tests.Desktop.Window;

/// <summary>The window reopens where the last run left it (the test display is 1920×1080, no window manager).</summary>
public abstract partial class WindowPlacementFixture : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case begins with no stored place; the
    /// runs inside one case share this folder, which is how a later run finds what an earlier one
    /// left.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-place-").FullName;

    protected WindowPlacementFixture(XvfbDisplay display) => this.display = display;

    public void Dispose()
    {
        // A temporary folder that cannot be removed must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The position may be negative, hence the signs; ".*\n\s*" skips the rest of its line.
    /// "Position: 200,150 (screen: 0)" followed by "Geometry: 1000x700" gives 200, 150, 1000, 700.
    /// </summary>
    [GeneratedRegex(@"Position: (-?\d+),(-?\d+).*\n\s*Geometry: (\d+)x(\d+)")]
    private static partial Regex GeometryLines();

    protected VantorProcess Start(params string[] extra) =>
        VantorProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, ["--data-dir", folder, "--seed", "1", .. extra]);

    /// <summary>
    /// With --sync xdotool blocks until a visible window matches, and the anchored pattern keeps
    /// out longer titles. Several matches print one id per line; the first is taken.
    /// </summary>
    protected string Window() => Tool("search", "--sync", "--onlyvisible", "--name", "^Vantor$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    // The window at the first look that finds it shown (xdotool's own --sync looks twice a second).
    protected string WindowAtOnce()
    {
        var start = new System.Diagnostics.ProcessStartInfo("sh", ["-c", "until xdotool search --onlyvisible --name '^Vantor$'; do sleep 0.005; done"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        using var look = System.Diagnostics.Process.Start(start)!;
        // The shell loop has no limit of its own, so the line is read asynchronously and the wait
        // for it is bounded.
        var output = look.StandardOutput.ReadLineAsync();
        Assert.True(output.Wait(TimeSpan.FromSeconds(30)), "the window did not show");
        look.Kill();
        return output.Result!.Trim();
    }

    protected (int X, int Y, int W, int H) Geometry(string window)
    {
        var m = GeometryLines().Match(Tool("getwindowgeometry", window));
        Assert.True(m.Success, "xdotool printed no geometry");
        int N(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (N(1), N(2), N(3), N(4));
    }

    protected void Close(VantorProcess program)
    {
        // Let the loop see the last change before the close.
        Thread.Sleep(400);
        // A game that had already crashed would otherwise pass for one ended by the button.
        Assert.False(program.HasExited, "the game ended before its close:\n" + program);
        CloseButton.Press(display.Name, RaylibHost.Title);
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), "the close button did not end the game:\n" + program);
        Assert.True(program.ExitCode == 0, program.ToString());
        Assert.DoesNotContain("request banner", program.Errors);
    }

    /// <summary>
    /// Writes a place as an earlier run would have left it; call it before Start, as the game reads
    /// it while opening.
    /// </summary>
    protected void Store(string place)
    {
        using var store = new SqlitePreferenceStore(DataFolder.Prepare(folder), new RecordingLog());
        store.SetString(WindowGeometry.Key, place);
    }

    protected string Stored()
    {
        using var store = new SqlitePreferenceStore(DataFolder.Prepare(folder), new RecordingLog());
        return store.GetString(WindowGeometry.Key);
    }

    // Read beside the running game, as a second reader of its database.
    protected string? StoredWhileRunning()
    {
        // Read-only mode cannot create or change the game's database, and without pooling the file
        // handle is really closed on dispose.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "progress.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM preferences WHERE key = $key";
        command.Parameters.AddWithValue("$key", WindowGeometry.Key);
        // A missing row gives null, which equals no expected place, so a caller that polls just
        // tries again.
        return command.ExecuteScalar() as string;
    }

    // Polls for up to 15 s: with the suite running beside it, the window can take seconds to change.
    protected static void WaitFor(Func<bool> condition, string message) => WaitFor(condition, () => message);

    /// <summary>
    /// The message is built only after the last try, so it can report the geometry at the time of
    /// failure.
    /// </summary>
    protected static void WaitFor(Func<bool> condition, Func<string> message)
    {
        for (var i = 0; i < 300; i++)
        {
            if (condition())
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail(message());
    }

    protected string Tool(params string[] arguments) => Xdotool.Run(display.Name, arguments);
}

public sealed class WindowPlacementTests(XvfbDisplay display) : WindowPlacementFixture(display)
{
    [WindowFact(NeedsXdotool = true)]
    public void Closed_at_1000x700_at_a_place_it_opens_there_again_and_a_size_given_on_the_command_line_is_for_one_run()
    {
        using (var first = Start())
        {
            var w = Window();
            Tool("windowsize", "--sync", w, "1000", "700");
            Tool("windowmove", "--sync", w, "200", "150");
            // Seen before the close, this shows that the place is saved during play and not just
            // on exit.
            WaitFor(() => StoredWhileRunning() == "200,150,1000,700,0", "the new place was not stored while the game ran");
            Close(first);
        }

        Assert.Equal("200,150,1000,700,0", Stored());
        using (var second = Start())
        {
            var w = Window();
            Assert.Equal((200, 150, 1000, 700), Geometry(w));
            Close(second);
        }

        using (var once = Start("--width", "900", "--height", "600"))
        {
            var w = Window();
            Assert.Equal((900, 600), (Geometry(w).W, Geometry(w).H));
            Close(once);
        }

        // The 900x600 run must leave the stored 1000x700 as it was.
        Assert.Equal("200,150,1000,700,0", Stored());
    }

    [WindowFact(NeedsXdotool = true)]
    public void Full_screen_is_restored_and_leaving_it_finds_the_windowed_place()
    {
        Store("300,200,1000,700,0");
        using (var first = Start())
        {
            var w = Window();
            Tool("windowfocus", "--sync", w);
            Tool("key", "F11");
            WaitFor(() => Geometry(w) == (0, 0, 1920, 1080), "F11 did not go full-screen");
            Close(first);
        }

        // Only the flag changes: the rectangle stays the windowed one, not 0,0,1920,1080, or
        // leaving full screen in the next run would have nothing to go back to.
        Assert.Equal("300,200,1000,700,1", Stored());
        using (var second = Start())
        {
            var again = Window();
            WaitFor(() => Geometry(again) == (0, 0, 1920, 1080), "full-screen was not restored");
            Tool("windowfocus", "--sync", again);
            Tool("key", "F11");
            WaitFor(() => Geometry(again) == (300, 200, 1000, 700), () => "leaving full-screen lost the windowed place: " + Geometry(again));
            Close(second);
        }

        Assert.Equal("300,200,1000,700,0", Stored());
        using (var once = Start("--fullscreen"))
        {
            var w = Window();
            WaitFor(() => Geometry(w) == (0, 0, 1920, 1080), "--fullscreen did not go full-screen");
            Close(once);
        }

        // The switch holds for one run, so the flag is still 0.
        Assert.Equal("300,200,1000,700,0", Stored());
    }

    // The window shows before full screen settles, and every poll there clears raylib's keys.
    [WindowFact(NeedsXdotool = true)]
    public void A_key_pressed_while_full_screen_settles_at_the_start_is_kept()
    {
        using var run = Start("--fullscreen");
        // Window() could return half a second late, after full screen has settled, and the key
        // press would miss the moment under test.
        var w = WindowAtOnce();
        Tool("windowfocus", "--sync", w);
        Tool("key", "F11");
        // The folder holds no stored place, so leaving full screen gives the default 1280x720.
        WaitFor(() => Geometry(w) is { W: 1280, H: 720 }, () => "F11 pressed at the start was lost: " + Geometry(w));
        Close(run);
    }
}

public sealed class WindowClampTests(XvfbDisplay display) : WindowPlacementFixture(display)
{
    // Sizes above the default open at it and grow once the monitors are known.
    [WindowTheory(NeedsXdotool = true)]
    [InlineData("-3000,-2000,5000,3000,0", 0, 0, 1920, 1080)]
    [InlineData("1500,900,1600,900,0", 320, 180, 1600, 900)]
    [InlineData("40,30,1280,1000,0", 40, 30, 1280, 1000)]
    public void A_stored_place_larger_than_the_screen_or_off_it_is_clamped_onto_it(string place, int x, int y, int w, int h)
    {
        // The size is cut to the screen first, then the position is pulled back until the window
        // fits. 5000x3000 becomes 1920x1080, which fits only at (0, 0). 1600x900 keeps its size
        // and moves to 1920 - 1600 = 320 and 1080 - 900 = 180. 1280x1000 at (40, 30) ends at 1320
        // and 1030, inside the screen, and stays.
        Store(place);
        using var run = Start();
        Assert.Equal((x, y, w, h), Geometry(Window()));
        Close(run);
        // The clamped place replaces the one that did not fit.
        Assert.Equal($"{x},{y},{w},{h},0", Stored());
    }
}
