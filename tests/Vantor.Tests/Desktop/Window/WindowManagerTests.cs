using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Desktop.Window;
/// <summary>
/// The program under a window manager without a compositor (openbox), on a display of the class's
/// own: minimise and restore (<see cref="WindowManagerTests"/>), focus elsewhere (<see cref="WindowManagerFocusTests"/>).
/// </summary>
public abstract class WindowManagerFixture : WindowFolderFixture, IClassFixture<ManagedDisplay>
{
    protected const int Width = WindowStart.MinWidth;
    protected const int Height = WindowStart.MinHeight;
    protected const int Seed = 3;

    protected WindowManagerFixture(ManagedDisplay display)
        : base(display.Name, "vantor-managed-") => Display = display;

    protected ManagedDisplay Display { get; }

    protected VantorProcess Start(string name) =>
        VantorProcess.Start(Environment, "--data-dir", Path.Combine(Folder, name), "--level", "1", "--seed", Text(Seed), "--width", Text(Width), "--height", Text(Height));

    // Waits until a second window of the game's title is on the screen and has taken the focus.
    protected void WaitForSecondWindow(string first)
    {
        for (var i = 0; i < 150; i++)
        {
            var ids = Tool("search", "--onlyvisible", "--name", "^" + RaylibHost.Title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.FirstOrDefault(id => id != first) is { } second)
            {
                Tool("windowactivate", "--sync", second);
                return;
            }

            Thread.Sleep(200);
        }

        Assert.Fail("the second window did not show");
    }

    // A click held 150 ms: under openbox, a press and release sent together within a second of the
    // manager handing the focus back were seen not to reach the window.
    protected void Press(HeadlessGame guide, string window, string name)
    {
        var button = guide.Screens.ShownButton(name) ?? throw new Xunit.Sdk.XunitException($"the guide shows no button {name} (screens {string.Join(",", guide.Screens.Shown())})");
        var canvas = guide.Scene.Canvas!;
        canvas.UpdateLayout();
        var r = UiRenderer.ToPixels(button.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, Height);
        var before = Display.Screen!.Grab();
        Tool("mousemove", "--window", window, Text((int)(r.X + (r.Width / 2))), Text((int)(r.Y + (r.Height / 2))), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        guide.TapUi(button);
        guide.Wait(0.7);
        Settle(before, 0.7);
    }

    // At least the guide's time, and until the screen has changed from what it was (when given) and stands still.
    protected void Settle(XwdFrame? before, double seconds) =>
        Display.Screen!.Settle((0, 0, ManagedDisplay.Width, ManagedDisplay.Height), before, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds + 5));

    // The distinct colours (coarsely binned) inside the window's area of the screen.
    protected int Colours(string window, string name)
    {
        var geometry = Tool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var path = Path.Combine(Folder, name + ".png");
        ScreenGrab.Save(Display.Name, path);
        using var shot = new Screenshot(path);
        var seen = new HashSet<int>();
        for (var y = Math.Max(0, geometry["Y"]); y < Math.Min(shot.Height, geometry["Y"] + geometry["HEIGHT"]); y += 3)
        {
            for (var x = Math.Max(0, geometry["X"]); x < Math.Min(shot.Width, geometry["X"] + geometry["WIDTH"]); x += 3)
            {
                var c = shot.At(x, y);
                seen.Add(((int)(c.R * 31) << 10) | ((int)(c.G * 31) << 5) | (int)(c.B * 31));
            }
        }

        return seen.Count;
    }

    protected string Tool(params string[] arguments) => Xdotool.Run(Display.Name, arguments);

    protected static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

public sealed class WindowManagerTests(ManagedDisplay display) : WindowManagerFixture(display)
{
    [ManagedWindowFact]
    public void A_restored_window_shows_its_picture_again_at_once_without_a_click()
    {
        using var program = Start("game");
        var window = CloseButton.WaitForWindow(Display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(2000);
        Assert.True(Colours(window, "shown") > 100, "the level is not drawn before minimising");

        for (var round = 0; round < 2; round++)
        {
            Tool("windowminimize", "--sync", window);
            Thread.Sleep(1000);
            Tool("windowactivate", "--sync", window);
            Thread.Sleep(700);
            var colours = Colours(window, "restored" + round);
            Assert.True(colours > 100, $"after restore {round + 1} the window shows {colours} colours: not its picture");
        }

        Assert.False(program.HasExited, program.ToString());
    }
}

/// <summary>Each question a class of its own (below), so the two run side by side.</summary>
public abstract class WindowManagerFocusTests(ManagedDisplay display) : WindowManagerFixture(display)
{
    /// <summary>The button that opens the question: "new" or "quit".</summary>
    protected abstract string Question { get; }

    /// <summary>
    /// The New or the Exit question open, another window takes the focus for 8 s: the level's
    /// clock stands meanwhile. Back, Cancel leaves the level paused; Resume, Exit → OK saves the time left.
    /// </summary>
    [ManagedWindowFact]
    public void Focus_elsewhere_with_a_question_open_stops_the_clock()
    {
        var question = Question;
        var data = Path.Combine(Folder, "game");
        var clock = Stopwatch.StartNew();
        using var program = Start("game");
        var window = CloseButton.WaitForWindow(Display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        using var guide = new HeadlessGame(SqliteStores.Open, Seed, Path.Combine(Folder, "guide"), new GameOptions { StartLevel = 1, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(1);
        var limit = MainObjControl.Instant.barScript.GetTimeSave();
        guide.Wait(1.5);
        Settle(null, 1.5);

        Press(guide, window, question);

        // Another program's window takes the focus (a second game, on its own folder).
        using var other = Start("other");
        WaitForSecondWindow(window);
        Thread.Sleep(8000);
        MainCanvas.Main.ApplicationFocus(false);
        guide.Frames(2);
        Tool("windowactivate", "--sync", window);
        Thread.Sleep(800);
        MainCanvas.Main.ApplicationFocus(true);
        guide.Frames(2);

        Press(guide, window, question + "-cancel");
        Press(guide, window, "resume");
        Press(guide, window, "quit");
        Press(guide, window, "quit-ok");
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), "Exit → OK did not quit the game:\n" + program);
        var running = clock.Elapsed.TotalSeconds;

        using var store = new SqlitePreferenceStore(DataFolder.Prepare(data), new RecordingLog());
        var used = limit - store.GetInt("timesave");
        Assert.True(store.GetInt("loadsave") == 1, "the level was not saved");
        Assert.True(used < running - 6, $"the clock used {used} s of the {running:F0} s the game ran, 8 of them away");
    }
}

public sealed class FocusAwayFromNewTests(ManagedDisplay display) : WindowManagerFocusTests(display)
{
    protected override string Question => "new";
}

public sealed class FocusAwayFromExitTests(ManagedDisplay display) : WindowManagerFocusTests(display)
{
    protected override string Question => "quit";
}
