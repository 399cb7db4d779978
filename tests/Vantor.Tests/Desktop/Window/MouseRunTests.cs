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
public sealed class MouseRunTests : IDisposable
{
    private const int Seed = 23;
    private const int Width = 1280;
    private const int Height = 720;

    private readonly FramebufferDisplay display = new();
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-mouse-").FullName;
    private (int X, int Y, int W, int H) area;

    [WindowFact(NeedsXdotool = true)]
    public void Mouse_clicks_play_a_pair_and_work_the_hud_and_the_level_is_saved_on_exit()
    {
        var data = Path.Combine(folder, "data");
        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", data, "--seed", Text(Seed), "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        var origin = Xdotool.Origin(display.Name, window);
        area = (origin.X, origin.Y, Width, Height);
        var (_, wrong) = display.Poll(f => Screenshot.Distance(f.At(origin.X + 4, origin.Y + 4), ScreenValues.Backdrop) < 0.03f ? null : "the corner is not the home backdrop", TimeSpan.FromSeconds(15));
        Assert.True(wrong is null, $"{wrong}\n{program}");
        display.Settle(area, null, TimeSpan.Zero, TimeSpan.FromSeconds(5));

        using var guide = new HeadlessGame(Seed, Path.Combine(folder, "guide"), new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, Width, Height);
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
        var level = display.Grab();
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

    public void Dispose()
    {
        display.Dispose();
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

    // A click held 150 ms (raylib loses a press and release that land in one poll); returns the screen from before it.
    private XwdFrame Click(string window, Vector2 at, VantorProcess program)
    {
        Assert.False(program.HasExited, "the game ended early:\n" + program);
        var before = display.Grab();
        Tool("mousemove", "--window", window, Text((int)MathF.Round(at.X)), Text((int)MathF.Round(at.Y)), "sleep", "0.12", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
        return before;
    }

    // At least the guide's time since the click, and until the window's picture has changed and stands still.
    private void Settle(XwdFrame before, double seconds) =>
        display.Settle(area, before, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds + 5));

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
