using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vantor.Desktop;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Window;
using Vantor.Desktop.Headless;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The real program played with the mouse through the X server: home → Play → the first cell → a
/// matched pair, then in the level pause, resume, New → Cancel, theme, picture set and sound,
/// and Exit → OK, which saves the level. Where to click comes from the same game, seeded alike,
/// played headless at the window's size; what the clicks did is read from the store afterwards.
/// </summary>
[Collection(SceneWindowCollection.Name)]
public sealed class MouseRunTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private const int Seed = 23;
    private const int Width = 1280;
    private const int Height = 720;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-mouse-").FullName;

    public MouseRunTests(XvfbDisplay display) => this.display = display;

    /// <summary>Clicks held 150 ms, or one-call clicks (press and release sent together, as tap-to-click and remote desktops do).</summary>
    [WindowTheory(NeedsXdotool = true)]
    [InlineData(true)]
    [InlineData(false)]
    public void Mouse_clicks_play_a_pair_and_work_the_hud_and_the_level_is_saved_on_exit(bool held)
    {
        oneCall = !held;
        var data = Path.Combine(folder, "data");
        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", data, "--seed", Text(Seed), "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(800);

        using var guide = new HeadlessGame(Seed, Path.Combine(folder, "guide"), new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(2);
        var map = guide.Scene.Canvas!.GameObject.GetComponent<ScreenMap>()!;

        // Each click: where the guide shows the thing, then the guide does the same.
        void Button(string name, double settle = 0.6)
        {
            var button = map.ShownButton(name) ?? throw new Xunit.Sdk.XunitException($"the guide shows no button {name} (screens {string.Join(",", map.Shown())})");
            Click(window, Centre(guide, button), program);
            guide.TapUi(button);
            guide.Wait(settle);
            Thread.Sleep(TimeSpan.FromSeconds(settle));
        }

        Button("play", 1.5);
        var cell = MainCanvas.Main.selectLevelScript.listUnit[0].GameObject;
        Click(window, Centre(guide, cell), program);
        guide.TapUi(cell);
        guide.Wait(1);
        Thread.Sleep(1000);
        Assert.Equal(["hud"], map.Shown());

        // The pair the availability scan finds on the guide's deal, which the seed makes the window's too.
        var board = MainObjControl.Instant.typeAction;
        Assert.True(board.CheckIsAvailable() && board.HINT_POS0 is not null, "the guide's deal has no pair");
        var (a, b) = (board.HINT_POS0!.Value, board.HINT_POS1!.Value);
        foreach (var p in new[] { a, b })
        {
            Click(window, TileTop(guide, p), program);
            guide.TapCell(p.R, p.C);
            Thread.Sleep(400);
        }

        guide.Wait(1);
        Thread.Sleep(1000);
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

    /// <summary>
    /// The second tile of a pair clicked at every 20 ms from 0.3 to 0.9 s after the first (the screen
    /// changed with the first: its highlight), one-call clicks: every pair goes, none is lost to a
    /// frame's work in between.
    /// </summary>
    [WindowFact(NeedsXdotool = true)]
    public void A_tap_at_any_moment_after_the_screen_changed_counts()
    {
        var data = Path.Combine(folder, "data");
        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", data, "--seed", Text(Seed), "--width", Text(Width), "--height", Text(Height), "--level", "1");
        var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(1500);

        using var guide = new HeadlessGame(Seed, Path.Combine(folder, "guide"), new GameOptions { StartLevel = 1, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Wait(1.5);
        var board = MainObjControl.Instant.typeAction;
        var offsets = Enumerable.Range(0, 31).Select(i => 0.3 + (0.02 * i)).ToList();
        foreach (var offset in offsets)
        {
            Assert.True(board.CheckIsAvailable() && board.HINT_POS0 is not null, "the guide's board has no pair");
            var (a, b) = (board.HINT_POS0!.Value, board.HINT_POS1!.Value);
            var (pa, pb) = (TileTop(guide, a), TileTop(guide, b));
            Assert.False(program.HasExited, "the game ended early:\n" + program);
            Tool(
                "mousemove", "--window", window, Text((int)MathF.Round(pa.X)), Text((int)MathF.Round(pa.Y)), "click", "1",
                "sleep", offset.ToString("0.00", CultureInfo.InvariantCulture),
                "mousemove", "--window", window, Text((int)MathF.Round(pb.X)), Text((int)MathF.Round(pb.Y)), "click", "1");
            guide.TapCell(a.R, a.C);
            guide.Wait(offset);
            guide.TapCell(b.R, b.C);
            guide.Wait(1.2);
            Thread.Sleep(1200);
        }

        var map = guide.Screens;
        foreach (var name in new[] { "quit", "quit-ok" })
        {
            Tool("mousemove", "--window", window, Text((int)Centre(guide, map.ShownButton(name)!).X), Text((int)Centre(guide, map.ShownButton(name)!).Y), "click", "1");
            guide.TapUi(map.ShownButton(name)!);
            guide.Wait(0.6);
            Thread.Sleep(600);
        }

        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), "Exit → OK did not quit the game:\n" + program);
        using var store = new SqlitePreferenceStore(DataFolder.Prepare(data), new RecordingLog());
        var saved = store.GetString("save").Split('-', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(saved.Count(t => t == "x") == 2 * offsets.Count, $"{saved.Count(t => t == "x") / 2} of {offsets.Count} pairs went: {store.GetString("save")}");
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

    private static int Index(Vec2 cell) => ((cell.R - 1) * 9) + (cell.C - 1);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static Vector2 Centre(HeadlessGame guide, GameObject element)
    {
        var canvas = guide.Scene.Canvas!;
        canvas.UpdateLayout();
        var r = UiRenderer.ToPixels(element.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, Height);
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    private static Vector2 TileTop(HeadlessGame guide, Vec2 cell)
    {
        var tile = MainObjControl.Instant.typeAction.listTile[cell.R, cell.C];
        var box = tile.GetComponent<BoxCollider>()!;
        var top = Vector3.Transform(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0), tile.Transform.WorldMatrix);
        var v = guide.Scene.MainCamera!.WorldToViewportPoint(top);
        return new Vector2(v.X * Width, (1 - v.Y) * Height);
    }

    private bool oneCall;

    private void Click(string window, Vector2 at, VantorProcess program)
    {
        Assert.False(program.HasExited, "the game ended early:\n" + program);
        Tool("mousemove", "--window", window, Text((int)MathF.Round(at.X)), Text((int)MathF.Round(at.Y)));
        Thread.Sleep(120);
        if (oneCall)
        {
            Tool("click", "1");
        }
        else
        {
            Tool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
        }
    }

    private void Tool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display.Name;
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
