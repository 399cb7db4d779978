using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Desktop;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Desktop.Window;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The real program played with the mouse through the X server of the test's own, whose screen the
/// test reads. Where to click comes from the same game, seeded alike, played headless at the
/// window's size (the guide); what the clicks did is read from the store afterwards.
/// </summary>
public abstract class MouseWindowTests : OwnDisplayTest
{
    protected const int Seed = 23;
    protected const int Width = 1280;
    protected const int Height = 720;

    private (int X, int Y, int W, int H) area;
    private bool oneCall;

    protected MouseWindowTests()
        : base("vantor-mouse-")
    {
    }

    /// <summary>Starts the program and waits until its first screen is drawn and at rest; returns the window.</summary>
    protected string Open(VantorProcess program, bool oneCallClicks, Func<XwdFrame, (int X, int Y), string?> shown)
    {
        oneCall = oneCallClicks;
        var window = CloseButton.WaitForWindow(Display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        var origin = Xdotool.Origin(Display.Name, window);
        area = (origin.X, origin.Y, Width, Height);
        var (_, wrong) = Display.Poll(f => shown(f, origin), TimeSpan.FromSeconds(15));
        Assert.True(wrong is null, $"{wrong}\n{program}");
        Display.Settle(area, null, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        return window;
    }

    protected VantorProcess Start(string data, params string[] extra) => VantorProcess.Start(
        Environment,
        ["--data-dir", data, "--seed", Text(Seed), "--width", Text(Width), "--height", Text(Height), .. extra]);

    protected static int Index(Vec2 cell) => ((cell.R - 1) * 9) + (cell.C - 1);

    protected static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected static Vector2 Centre(HeadlessGame guide, GameObject element)
    {
        var canvas = guide.Scene.Canvas!;
        canvas.UpdateLayout();
        var r = UiRenderer.ToPixels(element.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, Height);
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    protected static Vector2 TileTop(HeadlessGame guide, Vec2 cell)
    {
        var tile = MainObjControl.Instant.typeAction.listTile[cell.R, cell.C];
        var box = tile.GetComponent<BoxCollider>()!;
        var top = Vector3.Transform(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0), tile.Transform.WorldMatrix);
        var v = guide.Scene.MainCamera!.WorldToViewportPoint(top);
        return new Vector2(v.X * Width, (1 - v.Y) * Height);
    }

    /// <summary>
    /// A click where the pointer has rested 120 ms: held 150 ms (raylib loses a press and release
    /// that land in one poll), or sent in one call. Returns the screen from before it.
    /// </summary>
    protected XwdFrame Click(string window, Vector2 at, VantorProcess program)
    {
        Assert.False(program.HasExited, "the game ended early:\n" + program);
        var before = Display.Grab();
        string[] press = oneCall ? ["click", "1"] : ["mousedown", "1", "sleep", "0.15", "mouseup", "1"];
        Tool(["mousemove", "--window", window, Text((int)MathF.Round(at.X)), Text((int)MathF.Round(at.Y)), "sleep", "0.12", .. press]);
        return before;
    }

    /// <summary>
    /// Until the window shows the backdrop round each of these tile tops (in window pixels) or,
    /// with <paramref name="gone"/> false, until it shows a tile there.
    /// </summary>
    protected void UntilBackdrop(HeadlessGame guide, IReadOnlyList<Vector2> tops, bool gone, VantorProcess program)
    {
        var view = ScreenView.Of(guide.Scene, Width, Height);
        string? Wrong(XwdFrame f)
        {
            foreach (var top in tops)
            {
                // The middle of the top and four points round it, all well inside the tile.
                var points = new[] { (0, 0), (-8, 0), (8, 0), (0, -8), (0, 8) }
                    .Select(d => ((int)MathF.Round(top.X) + d.Item1, (int)MathF.Round(top.Y) + d.Item2));
                var backdrop = points.Count(p => Screenshot.Distance(f.At(area.X + p.Item1, area.Y + p.Item2), view.BackdropAt(p.Item1, p.Item2)) < 0.06f);
                if (gone ? backdrop < 5 : backdrop == 5)
                {
                    return $"round ({top.X:0}, {top.Y:0}) the window shows the backdrop at {backdrop} of 5 points: {(gone ? "a tile is still there" : "no tile is there")}";
                }
            }

            return null;
        }

        var (_, wrong) = Display.Poll(Wrong, TimeSpan.FromSeconds(20));
        Assert.True(wrong is null, $"{wrong}\n{program}");
    }

    /// <summary>At least the guide's time, and until the window's picture has changed from <paramref name="before"/> (when given) and stands still.</summary>
    protected void Settle(XwdFrame? before, double seconds) =>
        Display.Settle(area, before, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds + 5));

    protected void Tool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Display.Name;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish within 20 s");
        }

        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: exit {p.ExitCode} {errors.Result}");
    }
}

/// <summary>
/// Home → Play → the first cell → a matched pair, then in the level pause, resume, New → Cancel,
/// theme, picture set and sound, and Exit → OK, which saves the level; with clicks held 150 ms
/// (<see cref="HeldMouseRunTests"/>) or one-call clicks, press and release sent together as
/// tap-to-click and remote desktops do (<see cref="OneCallMouseRunTests"/>).
/// </summary>
public abstract class MouseRunTests : MouseWindowTests
{
    protected abstract bool Held { get; }

    [WindowFact(NeedsXdotool = true)]
    public void Mouse_clicks_play_a_pair_and_work_the_hud_and_the_level_is_saved_on_exit()
    {
        var data = Path.Combine(Folder, "data");
        using var program = Start(data);
        var window = Open(program, !Held, (f, o) => Screenshot.Distance(f.At(o.X + 4, o.Y + 4), ScreenValues.Backdrop) < 0.03f ? null : "the corner is not the home backdrop");

        using var guide = new HeadlessGame(SqliteStores.Open, Seed, Path.Combine(Folder, "guide"), new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(2);
        var map = guide.Scene.Canvas!.GameObject.GetComponent<ScreenMap>()!;

        // Each click: where the guide shows the thing, then the guide does the same.
        void Button(string name, double settle = 0.6)
        {
            var button = map.ShownButton(name) ?? throw new Xunit.Sdk.XunitException($"the guide shows no button {name} (screens {string.Join(",", map.Shown())})");
            var before = Click(window, Centre(guide, button), program);
            guide.TapUi(button);
            guide.Wait(settle);
            Settle(before, settle);
        }

        Button("play", 1.5);
        var cell = MainCanvas.Main.selectLevelScript.listUnit[0].GameObject;
        var table = Click(window, Centre(guide, cell), program);
        guide.TapUi(cell);
        guide.Wait(1);
        Settle(table, 1);
        Assert.Equal(["hud"], map.Shown());

        // The pair the availability scan finds on the guide's deal, which the seed makes the window's too.
        var board = MainObjControl.Instant.typeAction;
        Assert.True(board.CheckIsAvailable() && board.HINT_POS0 is not null, "the guide's deal has no pair");
        var (a, b) = (board.HINT_POS0!.Value, board.HINT_POS1!.Value);
        var level = Display.Grab();
        foreach (var p in new[] { a, b })
        {
            Settle(Click(window, TileTop(guide, p), program), 0.4);
            guide.TapCell(p.R, p.C);
        }

        guide.Wait(1);
        Settle(level, 1);
        Assert.False(board.listTile[a.R, a.C].ActiveSelf, "the guide did not match the pair");

        Button("pause");
        Button("resume");
        Button("new");
        Button("new-cancel");
        Button("theme");
        Button("pictures", 1);
        Button("sound");

        // Exit → OK saves the level and quits: only an open gate (resumed, no question left) lets it.
        Button("quit");
        Button("quit-ok", 0.2);
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), "Exit → OK did not quit the game:\n" + program);
        Assert.True(program.ExitCode == 0, program.ToString());

        using var store = new SqlitePreferenceStore(DataFolder.Prepare(data), new RecordingLog());
        var saved = store.GetString("save").Split('-', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(saved.Length == 144, $"saved board: {store.GetString("save")}");
        Assert.Equal(2, saved.Count(t => t == "x"));
        Assert.Equal(("x", "x"), (saved[Index(a)], saved[Index(b)]));
        Assert.Equal(
            (1, 1, 1, 0, 1, 2),
            (store.GetInt("level"), store.GetInt("loadsave"), store.GetInt("color"), store.GetInt("sound"), store.GetInt("type"), store.GetInt("help")));
    }
}

public sealed class HeldMouseRunTests : MouseRunTests
{
    protected override bool Held => true;
}

public sealed class OneCallMouseRunTests : MouseRunTests
{
    protected override bool Held => false;
}

/// <summary>
/// The second tile of a pair clicked at every 20 ms from 0.3 to 0.9 s after the first (the screen
/// changed with the first: its highlight), one-call clicks: every pair goes, none is lost to a
/// frame's work in between. The offsets are dealt over three classes (<see cref="Offsets"/>), each
/// a level of its own, so they run side by side.
/// </summary>
public abstract class TapTimingTests : MouseWindowTests
{
    /// <summary>All the offsets, in seconds after the first click.</summary>
    public static readonly double[] AllOffsets = [.. Enumerable.Range(0, 31).Select(i => 0.3 + (0.02 * i))];

    /// <summary>Which of <see cref="AllOffsets"/> this class plays: every third, from this one.</summary>
    protected abstract int Part { get; }

    private IEnumerable<double> Offsets => AllOffsets.Where((_, i) => i % 3 == Part);

    [WindowFact(NeedsXdotool = true)]
    public void A_tap_at_any_moment_after_the_screen_changed_counts()
    {
        var data = Path.Combine(Folder, "data");
        using var program = Start(data, "--level", "1");
        using var guide = new HeadlessGame(SqliteStores.Open, Seed, Path.Combine(Folder, "guide"), new GameOptions { StartLevel = 1, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Wait(1.5);
        var board = MainObjControl.Instant.typeAction;
        Assert.True(board.CheckIsAvailable() && board.HINT_POS0 is not null, "the guide's board has no pair");
        var window = Open(program, true, (_, _) => null);

        // The level's start as long as the guide's, the first pair shown, and the window's picture standing still.
        UntilBackdrop(guide, [TileTop(guide, board.HINT_POS0!.Value), TileTop(guide, board.HINT_POS1!.Value)], false, program);
        Settle(null, 1.5);
        var offsets = Offsets.ToList();
        foreach (var offset in offsets)
        {
            Assert.True(board.CheckIsAvailable() && board.HINT_POS0 is not null, "the guide's board has no pair");
            var (a, b) = (board.HINT_POS0!.Value, board.HINT_POS1!.Value);
            var (pa, pb) = (TileTop(guide, a), TileTop(guide, b));
            Assert.False(program.HasExited, "the game ended early:\n" + program);
            var before = Display.Grab();
            Tool(
                "mousemove", "--window", window, Text((int)MathF.Round(pa.X)), Text((int)MathF.Round(pa.Y)), "click", "1",
                "sleep", offset.ToString("0.00", CultureInfo.InvariantCulture),
                "mousemove", "--window", window, Text((int)MathF.Round(pb.X)), Text((int)MathF.Round(pb.Y)), "click", "1");
            guide.TapCell(a.R, a.C);
            guide.Wait(offset);
            guide.TapCell(b.R, b.C);

            // The window goes on once the pair has gone from its screen too (a loaded machine may
            // run it well behind the guide), then as long as the guide waits, and its picture stands still.
            var first = board.listTile[a.R, a.C];
            guide.Until(() => !first.ActiveSelf && AtRest(board), 600);
            guide.Wait(0.2);
            UntilBackdrop(guide, [pa, pb], true, program);
            Settle(before, 0.2);
        }

        var map = guide.Screens;
        foreach (var name in new[] { "quit", "quit-ok" })
        {
            var before = Click(window, Centre(guide, map.ShownButton(name)!), program);
            guide.TapUi(map.ShownButton(name)!);
            guide.Wait(0.6);
            Settle(before, 0.6);
        }

        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), "Exit → OK did not quit the game:\n" + program);
        using var store = new SqlitePreferenceStore(DataFolder.Prepare(data), new RecordingLog());
        var saved = store.GetString("save").Split('-', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(saved.Count(t => t == "x") == 2 * offsets.Count, $"{saved.Count(t => t == "x") / 2} of {offsets.Count} pairs went: {store.GetString("save")}");
    }

    private static bool AtRest(GamePlaying board) =>
        board.listScipt.Cast<Tile>().All(t => t is null || (!t.isMoving && t.listTarget.Count == 0));
}

public sealed class TapTimingTests1 : TapTimingTests
{
    protected override int Part => 0;
}

public sealed class TapTimingTests2 : TapTimingTests
{
    protected override int Part => 1;
}

public sealed class TapTimingTests3 : TapTimingTests
{
    protected override int Part => 2;
}
