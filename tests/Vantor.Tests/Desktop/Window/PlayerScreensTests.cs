using Vantor.Engine;
using Vantor.Tests.Support;
using static Vantor.Tests.Desktop.Window.ScreenShotTests;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Tests.Desktop.Window;
/// <summary>A player's screens in the real window, on a display of the class's own, each shot checked where the headless replay puts things.</summary>
public abstract class PlayerWindowFixture : IClassFixture<XvfbDisplay>, IDisposable
{
    // Level 1 with one pair left: tapping (1,1) and (1,2) wins it.
    protected static readonly string LastPair = "1-1-" + string.Concat(Enumerable.Repeat("x-", 142));

    protected PlayerWindowFixture(XvfbDisplay display) => Display = display;

    protected XvfbDisplay Display { get; }

    protected string Folder { get; } = Directory.CreateTempSubdirectory("vantor-player-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    protected string Shot(string name) => Path.Combine(Directory.CreateDirectory(Path.Combine(Folder, "shots")).FullName, name + ".png");

    protected string Shoot(string name) => "screenshot " + Shot(name);
}

/// <summary>
/// A player's way through the screens in the real window, at four window shapes: a continued save
/// opening paused with its level and time left, New to the level table, back home, Continue into
/// the furthest level, hint presses.
/// </summary>
public abstract class PlayerScreensTests(XvfbDisplay display) : PlayerWindowFixture(display)
{
    // Level 3 with two pairs left.
    private static readonly string TwoPairs = Board(new() { [(8, 4)] = "3", [(8, 5)] = "3", [(2, 2)] = "6", [(2, 8)] = "6" });

    /// <summary>The window's size: each a class of its own (below), so the shapes run side by side.</summary>
    protected abstract (int Width, int Height) Size { get; }

    [WindowFact]
    public void A_continued_save_the_table_home_and_continue_show_where_the_player_is()
    {
        var (width, height) = Size;
        var script = new ScreenScript
        {
            Initial = store =>
            {
                store.SetInt("maxlevel", 6);
                store.SetInt("level", 3);
                store.SetInt("loadsave", 1);
                store.SetInt("timesave", 120);
                store.SetString("save", TwoPairs);
            },
        };
        script.Add("start", "wait 0.5", Shoot("paused"), "print screens");
        script.Add("press resume", "wait 0.3", "press new", "wait 0.3", "press new-ok", "wait 1", Shoot("table"), "print screens");
        script.Add("press back", "wait 1", Shoot("home"), "print screens");
        script.Add("press continue", "wait 1.2", Shoot("continued"), "print screens");
        script.Add("press hint", "wait 0.3", "press hint", "wait 0.3", Shoot("hinted"), "print hud");

        // Level 90 (180 s) continued with 30 s left: the last fifth.
        script.Prefs(store => store.SetInt("timesave", 150));
        script.Add("load 90 " + TwoPairs, "wait 0.1", Shoot("warning"), "print timer");

        // The shortcuts: F1 pauses and lists the controls, Escape closes the list and resumes, P, N, H.
        script.Add("key f1", "wait 0.4", Shoot("controls"), "print screens", "key escape", "wait 0.3", "print screens", "key escape", "wait 0.3");
        script.Add("key p", "wait 0.3", "print screens", "key p", "wait 0.3", "key n", "wait 0.3", "print screens", "key escape", "wait 0.3", "key h", "wait 0.3", "print hud");

        // A win: the time taken, a first best.
        script.Prefs(store => store.SetInt("timesave", 0));
        script.Add("load 1 " + LastPair, "wait 1", "tap 1 1", "tap 1 2", "wait 2", Shoot("win"), "print win");

        var printed = script.RunInWindow(Display.Name, Path.Combine(Folder, "window"), width, height);
        var (views, replayed) = script.Replay(Path.Combine(Folder, "replay"), width, height);
        Assert.Equal(replayed, printed);
        Assert.Equal(
            ["screens hud,pause", "screens select", "screens home,select", "screens hud", "hud level=\"Level 6/100\" hints=1 sound=on theme=0 set=1 stuck=false", "screens hud",
             "screens hud,pause,controls", "screens hud,pause", "screens hud,pause", "screens hud,ask-new", "hud level=\"Level 90/100\" hints=1 sound=on theme=0 set=1 stuck=false", "screens hud"],
            printed.Where(l => l.StartsWith("screens ", StringComparison.Ordinal) || l.StartsWith("hud ", StringComparison.Ordinal)));

        var failures = new List<string>();
        void Check(string name, string front, Action<Screenshot, ScreenView, List<string>>? more = null)
        {
            using var shot = new Screenshot(Shot(name));
            var view = views[Shot(name)];
            var found = new List<string>();
            Expect(found, view.Front == front, $"the front panel is {view.Front}, not {front}");
            Buttons(shot, view, found);
            // The level table's cells cut by its edge, and the rows of the list of controls, whose boxes are wider than their words.
            Texts(shot, view, found, t => front != "controls" && InView(view, t));
            more?.Invoke(shot, view, found);
            failures.AddRange(found.Select(f => $"{name}.png ({width}x{height}): {f}"));
        }

        // Level 3 has 565 s; 120 s were used.
        Check("paused", "pause", (_, view, f) => Expect(f, view.Texts.Any(t => t.Value == "Level 3 \u00b7 7:25 left"), "the pause panel does not name the level and the time left"));
        Check("table", "select", (shot, view, f) =>
        {
            Expect(f, view.Buttons.ContainsKey("back"), "the level table has no way back");
            Expect(f, view.Texts.Any(t => t.Value == "7" && t.Rect.Within(view.Table!.Value)), "the locked cell 7 shows no number");
            var thumb = view.Rects["Level Selection/Scroll Bar/Thumb"];
            var track = view.Rects["Level Selection/Scroll Bar"];
            Expect(f, Near(shot.At(thumb.Centre), V.ScrollThumb, 0.06f) && Math.Abs(thumb.Y - track.Y) <= 1 && thumb.Height < track.Height / 2, $"no scroll thumb at the top of its track {track} ({thumb}, {shot.At(thumb.Centre)})");
        });
        Check("home", "home");
        Check("continued", "hud", (_, view, f) =>
        {
            Expect(f, view.Texts.Any(t => t.Value == "Level 6/100"), "Continue did not start level 6");
            Expect(f, view.Texts.Any(t => t.Value == "Apart") && view.Texts.Any(t => t.Value == "Tiles slide apart, up and down"), "level 6 does not name its slide rule");
        });
        Check("hinted", "hud", (shot, view, f) =>
        {
            Bar(shot, view, f, V.BarFill, "9:10");
            var ratio = TileShape(shot, view);
            Expect(f, Math.Abs(ratio - WideTileShape) <= WideTileShape * 0.05f, $"a tile's top is {ratio:0.000} as wide as tall, not {WideTileShape} as at 16:9");
        });
        Check("warning", "hud", (shot, view, f) => Bar(shot, view, f, V.Danger, "0:30"));
        Check("win", "win", (_, view, f) => Expect(f, view.Texts.Any(t => t.Value.StartsWith("Time 0:0", StringComparison.Ordinal) && t.Value.EndsWith("a new best", StringComparison.Ordinal)), "the win panel does not show the time taken"));
        Check("controls", "controls", (shot, view, f) =>
        {
            foreach (var key in new[] { "H", "P", "N", "Escape", "F1" })
            {
                var text = view.Texts.SingleOrDefault(t => t.Value == key);
                var ink = text is null ? 0 : CountWhere(shot, text.Rect, c => Near(c, text.Color, 0.1f));
                Expect(f, ink >= 30, $"the list of controls does not show the key {key} ({ink} pixels)");
            }
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // A tile's top, width over height, as 1280x720 shows it.
    private const float WideTileShape = 1.16f;

    // The median tile's top as the screenshot shows it: from the middle of each edge, outwards
    // while the face colour lasts, across and down.
    private static float TileShape(Screenshot shot, ScreenView view)
    {
        var face = RepoFiles.FaceColour(view.Theme);
        bool Face(int x, int y) => x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Near(shot.At(x, y), face, 0.15f);
        var ratios = new List<float>();
        foreach (var tile in view.Tiles)
        {
            // The ring's points in fours: on either vertical edge, then the left and right edges.
            var ring = tile.Ring().ToList();
            int Edge(int side, int dx, int dy, Func<int, int, int> pick)
            {
                var found = int.MinValue;
                for (var i = side; i < ring.Count; i += 4)
                {
                    var (x, y) = ring[i];
                    if (!Face(x, y))
                    {
                        continue;
                    }

                    for (var n = 0; n < 400 && Face(x + dx, y + dy); n++)
                    {
                        (x, y) = (x + dx, y + dy);
                    }

                    var v = dx != 0 ? x : y;
                    found = found == int.MinValue ? v : pick(found, v);
                }

                return found;
            }

            // Pick the two vertical edges by where they show (the plate's second axis runs up the screen).
            var upper = ring[0].Y < ring[1].Y ? 0 : 1;
            var (top, bottom) = (Edge(upper, 0, -1, Math.Min), Edge(1 - upper, 0, 1, Math.Max));
            var (left, right) = (Edge(2, -1, 0, Math.Min), Edge(3, 1, 0, Math.Max));
            if (new[] { top, bottom, left, right }.All(v => v != int.MinValue) && bottom > top)
            {
                ratios.Add((right - left) / (float)(bottom - top));
            }
        }

        ratios.Sort();
        if (ratios.Count == 0)
        {
            var t = view.Tiles[0].Ring().ToList();
            throw new Xunit.Sdk.XunitException($"no tile shows its face at the middle of its edges: {string.Join(" ", t.Skip(24).Take(4).Select(p => $"{p}={shot.At(p.X, p.Y)}"))} face {face}");
        }

        return ratios[ratios.Count / 2];
    }

    // The bar's fill in its colour, the clock under it, both left of the board.
    private static void Bar(Screenshot shot, ScreenView view, List<string> f, Color fill, string clock)
    {
        var rect = view.Rects["HUD/Timer Bar/Fill"];
        var at = shot.At(rect.At(0.5f, 0.96f));
        Expect(f, Near(at, fill, 0.08f), $"the timer bar's fill shows {at}, not {fill}");
        var text = view.Texts.SingleOrDefault(t => t.Value == clock);
        Expect(f, text is not null && Math.Abs(text.Rect.Centre.X - rect.Centre.X) <= 4 && text.Rect.Y >= rect.Bottom, $"no clock \"{clock}\" under the bar");
        var left = view.Tiles.Min(t => t.Ring().Min(p => p.X));
        Expect(f, rect.Right < left, $"the bar (right edge {rect.Right}) reaches over the board (left edge {left})");
        var strip = view.Rects["HUD/HUD Strip"];
        var frame = view.Rects["HUD/Timer Bar"];
        Expect(f, frame.Right < strip.X || frame.Y > strip.Bottom, $"the bar {frame} runs under the HUD strip {strip}");
    }
}

/// <summary>A level played with a gamepad alone in the real window (1280×720).</summary>
public sealed class PadWindowTests(XvfbDisplay display) : PlayerWindowFixture(display)
{
    [WindowFact]
    public void A_level_is_played_with_the_pad_alone()
    {
        var script = new ScreenScript
        {
            Initial = store =>
            {
                store.SetInt("level", 1);
                store.SetInt("loadsave", 1);
                store.SetString("save", LastPair);
            },
        };

        // Start resumes; the stick's first lean moves the cursor from (1,1) up to (1,2), A picks, down to (1,1), A picks its partner.
        script.Add("start", "wait 0.3", "print screens", "pad start", "wait 0.3", "print screens");
        script.Add("pad up", "pad a", "pad down", "pad a", "wait 2", Shoot("pad-win"), "print win");
        // On the win panel one A presses Next, which has the focus.
        script.Add("pad a", "wait 0.6", "print screens", "print hud", "pad y", "wait 0.3", "pad b", "wait 0.3", "print screens", "pad b", "wait 0.3", "print screens", "print hud");
        var printed = script.RunInWindow(Display.Name, Path.Combine(Folder, "pad-window"), 1280, 720);
        var (views, replayed) = script.Replay(Path.Combine(Folder, "pad-replay"), 1280, 720);
        Assert.Equal(replayed, printed);
        Assert.Equal(
            [
                "screens hud,pause", "screens hud", "win stars=3 answer=true", "screens hud",
                "hud level=\"Level 2/100\" hints=2 sound=on theme=0 set=1 stuck=false",
                "screens hud,pause", "screens hud",
                "hud level=\"Level 2/100\" hints=1 sound=on theme=0 set=1 stuck=false",
            ],
            printed);
        using var shot = new Screenshot(Shot("pad-win"));
        var failures = new List<string>();
        Buttons(shot, views[Shot("pad-win")], failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

public sealed class PlayerScreensAt1024x768(XvfbDisplay display) : PlayerScreensTests(display)
{
    protected override (int Width, int Height) Size => (1024, 768);
}

public sealed class PlayerScreensAt1280x720(XvfbDisplay display) : PlayerScreensTests(display)
{
    protected override (int Width, int Height) Size => (1280, 720);
}

public sealed class PlayerScreensAt2560x1080(XvfbDisplay display) : PlayerScreensTests(display)
{
    protected override (int Width, int Height) Size => (2560, 1080);
}

public sealed class PlayerScreensAt960x960(XvfbDisplay display) : PlayerScreensTests(display)
{
    protected override (int Width, int Height) Size => (960, 960);
}
