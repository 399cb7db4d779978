using System.Globalization;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The real program played from the keyboard alone, keys sent through the X server. A headless
/// twin on the same seed is played with the same keys first: it says where the buttons are and
/// what the program must have stored; the screen is read from the X server's framebuffer.
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private const int Seed = 7;
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Directory.CreateTempSubdirectory("vantor-keys-").FullName;
    private readonly FramebufferDisplay display = new();
    private readonly List<string> log = new();
    private HeadlessGame twin = null!;
    private KeyPlayer player = null!;
    private VantorProcess program = null!;
    private string window = "";
    private (int X, int Y) origin;

    private string WindowData => Path.Combine(folder, "window");

    public void Dispose()
    {
        program?.Dispose();
        twin?.Dispose();
        display.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void Keys_alone_play_every_screen_in_the_window_and_a_lost_focus_pauses_the_level()
    {
        // A fresh store: home, the level table, level 1 (one Enter each), a pair by the cursor, pause, the focus lost, New → Cancel, theme, pictures, sound, Escape, Exit → OK.
        Open(Path.Combine(folder, "twin-a"));
        Expect("the home screen", frame => Screenshot.Distance(frame.At(origin.X + 4, origin.Y + 4), ScreenValues.Backdrop) < 0.03f ? null : "the corner is not the home backdrop");
        // One Enter from launch presses Play; the ring shows on the table's furthest cell.
        Step(2, Key.Enter);
        Assert.Equal("select", string.Join(",", twin.Screens.Shown()));
        AssertRing(MainCanvas.Main.selectLevelScript.listUnit[0].GameObject, "the table's level 1 after one Enter");
        Step(1, Key.Enter);
        player.Sent.Clear();
        player.PairByCursor();
        Send(0.8, player.Sent.ToArray());

        Tab("pause");
        Step(0.4, Key.Enter);
        AssertCovered("Pause");
        AssertRing("resume", "Resume");
        Step(0.4, Key.Enter);
        AssertBoard("Resume");

        // Another window takes the focus: the level pauses by itself; Resume has the focus.
        Tool("windowfocus", "--sync", Tool("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim());
        MainCanvas.Main.ApplicationFocus(false);
        AssertCovered("the lost focus");
        AssertRing("resume", "Resume after the lost focus");
        Tool("windowfocus", "--sync", window);
        Step(0.4, Key.Enter);
        AssertBoard("Resume after the lost focus");

        Tab("new");
        Step(0.4, Key.Enter);
        AssertRing("new-cancel", "the New question's Cancel");
        Step(0.4, Key.Enter);
        AssertBoard("Cancel");
        foreach (var name in new[] { "theme", "pictures", "sound" })
        {
            Tab(name);
            Step(0.5, Key.Enter);
        }

        // Escape pauses the level, and does not close the window.
        Step(0.4, Key.Escape);
        AssertCovered("Escape");
        Assert.False(program.HasExited, "Escape closed the window:\n" + program);
        AssertRing("resume", "Resume after Escape");
        Step(0.4, Key.Enter);
        AssertBoard("Resume after Escape");
        Tab("quit");
        Step(0.4, Key.Enter);
        Tab("quit-ok");
        Step(0.1, Key.Enter);
        twin.Wait(0.6);
        AssertQuit();

        string save;
        using (var saved = Prefs(WindowData))
        {
            save = saved.GetString("save");
            Assert.Equal(twin.Store.GetString("save"), save);
            Assert.Equal(2, save.Split('-').Count(t => t == "x"));
            Assert.Equal(
                new[] { 1, 1, 1, 0, twin.Store.GetInt("type") },
                new[] { saved.GetInt("loadsave"), saved.GetInt("level"), saved.GetInt("color"), saved.GetInt("sound"), saved.GetInt("type") });
        }

        twin.Dispose();

        // The saved level with one pair left: it opens paused; Resume, the pair, the win panel's Continue, level 2.
        var board = save.Split('-', StringSplitOptions.RemoveEmptyEntries);
        var kept = board.Where(t => t != "x" && t != "b").GroupBy(t => t).First(g => g.Count() >= 2).Key;
        var left = 0;
        var last = string.Concat(board.Select(t => (t == kept && left++ < 2 ? t : t == "b" ? "b" : "x") + "-"));
        using (var store = Prefs(WindowData))
        {
            store.SetString("save", last);
            store.SetInt("loadsave", 1);
        }

        Open(Path.Combine(folder, "twin-b"));
        AssertCovered("the continued level");
        display.Settle(Area, null, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Step(0.4, Key.Enter);
        AssertBoard("Resume of the continued level");
        player.Sent.Clear();
        player.PairByCursor();
        twin.Until(() => MainCanvas.Main.winScript.AllowButton);
        Send(1.5, player.Sent.ToArray());
        Assert.Contains("win", twin.Screens.Shown());
        AssertRing("next", "the win panel's Continue");
        Step(1, Key.Enter);
        AssertBoard("level 2");
        Tab("quit");
        Step(0.4, Key.Enter);
        Tab("quit-ok");
        Step(0.1, Key.Enter);
        twin.Wait(0.6);
        AssertQuit();

        using var won = Prefs(WindowData);
        Assert.Equal(
            new[] { 2, 2, twin.Store.GetInt("star1") },
            new[] { won.GetInt("level"), won.GetInt("maxlevel"), won.GetInt("star1") });
        Assert.Equal(twin.Store.GetString("save"), won.GetString("save"));
    }

    // Starts the window on its data folder and the twin on a copy of it.
    private void Open(string twinData)
    {
        Directory.CreateDirectory(WindowData);
        Directory.CreateDirectory(twinData);
        foreach (var file in Directory.GetFiles(WindowData))
        {
            File.Copy(file, Path.Combine(twinData, Path.GetFileName(file)), true);
        }

        twin = new HeadlessGame(SqliteStores.Open, Seed, twinData, new GameOptions(), Width, Height);
        player = new KeyPlayer(twin);
        twin.Frames(1);
        program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", WindowData, "--seed", Text(Seed), "--width", Text(Width), "--height", Text(Height));
        window = Tool("search", "--sync", "--onlyvisible", "--name", "^Vantor$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        origin = Xdotool.Origin(display.Name, window);
        Tool("windowfocus", "--sync", window);
    }

    private (int X, int Y, int W, int H) Area => (origin.X, origin.Y, Width, Height);

    private void AssertQuit()
    {
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), "Exit → OK did not quit:\n" + program);
        Assert.True(program.ExitCode == 0, program.ToString());
        program.Dispose();
        program = null!;
    }

    private static SqlitePreferenceStore Prefs(string dir) => new(DataFolder.Prepare(dir), new RecordingLog());

    // The same keys to the twin and to the window, then both wait: the twin its time, the window as
    // long and until what the keys did has come to rest there.
    private void Step(double seconds, params Key[] keys)
    {
        player.Sent.Clear();
        player.Keys(keys);
        twin.Wait(seconds);
        Send(seconds, keys);
    }

    // Tab moves only the ring: the window goes on once its ring is where the twin's is.
    private void Tab(string name)
    {
        player.Sent.Clear();
        player.TabTo(name);
        Send(0, player.Sent.ToArray());
        AssertRing(name, "Tab to " + name);
    }

    private void Send(double seconds, Key[] keys)
    {
        log.Add(string.Join(' ', keys));
        if (keys.Length == 0)
        {
            return;
        }

        var before = display.Grab();
        Tool(["key", "--delay", "70", .. keys.Select(XName)]);
        display.Settle(Area, before, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds + 5));
    }

    private static string XName(Key key) => key switch
    {
        Key.Enter => "Return",
        Key.Space => "space",
        Key.BackTab => "shift+Tab",
        Key.PageUp => "Page_Up",
        Key.PageDown => "Page_Down",
        _ => key.ToString(),
    };

    private void AssertRing(string button, string what) =>
        AssertRing(twin.Screens.ShownButton(button) ?? throw new InvalidOperationException(button + " is not shown in the twin"), what);

    // The light ring lies in the 3 px just outside the button, following its outline (round on a
    // disc): the middle fifth of its top and bottom edges is white.
    private void AssertRing(GameObject button, string what)
    {
        Assert.Same(button, player.Ringed());
        var r = UiRenderer.ToPixels(button.GetComponent<RectTransform>()!.WorldRect(), twin.Scene.Canvas!.ScaleFactor, Height);
        Expect(what, frame =>
        {
            var white = 0;
            var samples = 0;
            for (var x = (int)(r.X + (r.Width * 0.4f)); x < r.X + (r.Width * 0.6f); x++)
            {
                foreach (var y in new[] { (int)MathF.Floor(r.Y) - 2, (int)MathF.Ceiling(r.Y + r.Height) + 1 })
                {
                    samples++;
                    white += Screenshot.Distance(frame.At(origin.X + x, origin.Y + y), Color.White) < 0.1f ? 1 : 0;
                }
            }

            return white > samples * 0.8 ? null : $"no focus ring around {what}: {white} of {samples} edge pixels white";
        });
    }

    // The pause panel hides the board: where tiles lie, only its backdrop shows.
    private void AssertCovered(string what) => Expect(what, frame =>
    {
        var off = BoardPoints().Count(p => Screenshot.Distance(frame.At(p.X, p.Y), ScreenValues.Backdrop) > 0.05f);
        return off == 0 ? null : $"after {what} {off} points of the board are not the pause panel's backdrop";
    });

    private void AssertBoard(string what) => Expect(what, frame =>
    {
        var off = BoardPoints().Count(p => Screenshot.Distance(frame.At(p.X, p.Y), ScreenValues.Backdrop) > 0.05f);
        return off > 20 ? null : $"after {what} the board does not show ({off} points off the pause backdrop)";
    });

    // Grabs the screen until it shows what is expected (the check says what is wrong, or null); fails after a while.
    private void Expect(string what, Func<XwdFrame, string?> problem)
    {
        var (frame, wrong) = display.Poll(problem, ExpectLimit);
        if (wrong is not null)
        {
            Assert.Fail(Fail(frame, $"{wrong} (after {ExpectLimit.TotalSeconds:F0} s waiting for {what})"));
        }
    }

    private static readonly TimeSpan ExpectLimit = TimeSpan.FromSeconds(10);

    // A grid over the lower half of the view, where the board lies and the pause panel is plain.
    private IEnumerable<(int X, int Y)> BoardPoints()
    {
        for (var x = 120; x < Width - 120; x += 80)
        {
            for (var y = Height / 2 + 150; y < Height - 40; y += 40)
            {
                yield return (origin.X + x, origin.Y + y);
            }
        }
    }

    private string Fail(XwdFrame frame, string message)
    {
        var png = Path.Combine(Path.GetTempPath(), $"vantor-keys-{Guid.NewGuid():N}.png");
        frame.SavePng(png, origin.X, origin.Y, Width, Height);
        return $"{message} (screen saved as {png}); keys sent: {string.Join(" | ", log)}\n{program}";
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private string Tool(params string[] arguments) => Xdotool.Run(display.Name, arguments);
}
