/*
 * Plays one script twice, in a real window that writes PNG files and headless to record where the
 * scene puts things, then compares the pixels with those records. Script builds the steps, the
 * test method runs both passes and requires equal printed output, and the local Check pairs each
 * PNG with the view stored under the same path. The helpers add messages to a list instead of
 * throwing, so one run reports many mismatches. The subclasses supply only a window size and
 * whether the longer HUD part is played.
 */
using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Support;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The screens in the real window, one script per window size: home, the level table at its top
/// and scrolled to level 55, a level with its timer, the win panel with three stars, the lose panel;
/// at the two common sizes also the HUD on every theme and both picture sets, pause, both
/// questions and the stuck notice. Each shot is checked by pixels where the same script,
/// replayed headless at that size, puts the buttons, texts, cells, stars and tiles. Each size is
/// a class of its own (below), so the sizes run side by side.
/// </summary>
public abstract class ScreenShotTests : IClassFixture<XvfbDisplay>, IDisposable
{
    // Level 1 with one pair left, side by side.
    private static readonly string OnePair = Board(new() { [(8, 4)] = "3", [(8, 5)] = "3" });

    // Level 8 with two tiles alike, each walled in by four bricks: no shuffle can join them.
    private static readonly string Stuck = Board(new()
    {
        [(3, 3)] = "5", [(2, 3)] = "b", [(4, 3)] = "b", [(3, 2)] = "b", [(3, 4)] = "b",
        [(12, 6)] = "5", [(11, 6)] = "b", [(13, 6)] = "b", [(12, 5)] = "b", [(12, 7)] = "b",
    });

    // The store before the first start: levels 1 to 11 won with 1, 2 or 3 stars, level 12 open
    // (the table opens with the furthest open level in view: here, at its top).
    private const int MaxLevel = 12;

    /// <summary>
    /// Comes from the class fixture; its name tells the window run which X display to open on.
    /// </summary>
    private readonly XvfbDisplay display;
    /// <summary>
    /// Holds the data folders of both runs and the shots; xUnit makes a new instance per test, so
    /// runs do not share files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-screens-").FullName;

    protected ScreenShotTests(XvfbDisplay display) => this.display = display;

    /// <summary>The window's size, and whether the HUD's set of shots is taken at it.</summary>
    protected abstract (int Width, int Height, bool HudSet) Size { get; }

    [WindowFact]
    public void Every_screen_shows_its_buttons_texts_and_pieces_where_the_scene_puts_them()
    {
        var (width, height, hudSet) = Size;
        // The same script object serves both runs, so the shot paths in its commands are also the
        // keys of the recorded views.
        var script = Script(hudSet);
        var printed = script.RunInWindow(display.Name, Dir("window"), width, height);
        // The replay gets its own data folder, because the window run has by now changed its
        // store; both start from the same seeded values.
        var (views, replayed) = script.Replay(Dir("replay"), width, height);
        // Equal output shows that both games went through the same states, without which the
        // replay's positions would say nothing about the window's pixels.
        Assert.Equal(replayed, printed);
        Assert.Contains("screens select", printed);
        Assert.Contains("timer duration=565 elapsed=0 fill=1.0000 running=true", printed);
        Assert.Contains("win stars=3 answer=true", printed);
        // The script ends with 'print screens' right after the lose shot, so steps added later
        // must go before that line or this check changes.
        Assert.Equal("screens hud,lose", printed[^1]);

        var failures = new List<string>();
        // Runs the callback at once, with its own list, and prefixes what it finds with the shot's
        // name and size. A shot the script never took makes the file or the view lookup throw.
        void Check(string name, Action<Screenshot, ScreenView, List<string>> check)
        {
            using var shot = new Screenshot(Shot(name));
            Assert.Equal((width, height), (shot.Width, shot.Height));
            var view = views[Shot(name)];
            var found = new List<string>();
            check(shot, view, found);
            failures.AddRange(found.Select(f => $"{name}.png ({width}x{height}): {f}"));
        }

        Check("home", (shot, view, f) =>
        {
            Expect(f, view.Front == "home", $"the front panel is {view.Front}");
            Expect(f, view.Buttons.Count == 8, $"{view.Buttons.Count} buttons on the home panel");
            Buttons(shot, view, f);
            Texts(shot, view, f, _ => true);
            // Samples lie three pixels inside opposite corners, which catches a backdrop that does
            // not reach the window's edges.
            Expect(f, Near(shot.At(3, 3), V.Backdrop, 0.03f) && Near(shot.At(width - 4, height - 4), V.Backdrop, 0.03f), "the corners do not show the home backdrop");
        });

        Check("select-top", (shot, view, f) => Table(shot, view, f, 1));
        Check("select-55", (shot, view, f) => Table(shot, view, f, 55));

        Check("level", (shot, view, f) =>
        {
            Expect(f, view.Front == "hud", $"the front panel is {view.Front}");
            Buttons(shot, view, f);
            Texts(shot, view, f, _ => true);
            var fill = view.Rects["HUD/Timer Bar/Fill"];
            // Samples near the top, the middle and near the bottom show that the fill covers the
            // bar's full height, not just a stripe.
            foreach (var fy in new[] { 0.04f, 0.5f, 0.96f })
            {
                Expect(f, Near(shot.At(fill.At(0.5f, fy)), V.BarFill, 0.06f), $"the full timer bar does not show its fill colour at {fy:P0} of its height ({shot.At(fill.At(0.5f, fy))})");
            }

            // Level 3 is expected to fill the whole board: 16 rows of 9 make 144 tiles.
            Tiles(shot, view, f, 144);
            Backdrop(shot, view, f);
        });

        Check("win", (shot, view, f) =>
        {
            Expect(f, view.Front == "win", $"the front panel is {view.Front}");
            Buttons(shot, view, f);
            Texts(shot, view, f, _ => true);
            for (var k = 1; k <= 3; k++)
            {
                var star = view.Rects[$"Win/Dialog/Star Slot {k}/Star"];
                var gold = shot.Count((int)star.X, (int)star.Y, (int)star.Width, (int)star.Height, V.StarGold, 0.1f);
                // The middle pixel proves the star's place and the area share its size: a 40 by 40
                // slot needs at least 480 gold pixels.
                Expect(f, Near(shot.At(star.Centre), V.StarGold, 0.1f) && gold >= star.Width * star.Height * 0.3f, $"star {k} is not gold ({gold} gold pixels, middle {shot.At(star.Centre)})");
            }
        });

        Check("lose", (shot, view, f) =>
        {
            Expect(f, view.Front == "lose", $"the front panel is {view.Front}");
            Buttons(shot, view, f);
            Texts(shot, view, f, _ => true);
            var fill = view.Rects["HUD/Timer Bar/Fill"];
            // The lose panel dims what lies behind it, so leftover fill would appear as BarFill
            // blended towards the dim colour by its alpha. Looking for plain BarFill would miss
            // it.
            var dimmed = Color.Lerp(V.BarFill, V.Dim with { A = 1 }, V.Dim.A);
            var left = shot.Count((int)fill.X, (int)fill.Y, (int)fill.Width, (int)fill.Height, dimmed, 0.05f);
            Expect(f, view.TimerFill == 0 && left <= fill.Width * fill.Height * 0.01f, $"the timer bar still shows {left} pixels of fill at the loss");
        });

        // Only a script built with hudSet takes these shots; without the condition the first
        // lookup would fail.
        if (hudSet)
        {
            // The stuck board keeps both hints after the hint press that found it stuck.
            Assert.Contains("hud level=\"Level 8/100\" hints=2 sound=on theme=0 set=2 stuck=true", printed);
            HudChecks(Check, views, width, height);
        }

        // Asserted once at the end, so a single run lists the mismatches of all the screens
        // checked.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public void Dispose()
    {
        try
        {
            // An IOException is swallowed, so a file still in use cannot turn a finished test into
            // a failure; other exceptions pass through.
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Needs the check callback to run at once: the loop over sets and themes fills corner and
    /// middles, and the comparison after it reads them.
    /// </summary>
    private void HudChecks(Action<string, Action<Screenshot, ScreenView, List<string>>> check, Dictionary<string, ScreenView> views, int width, int height)
    {
        var corner = new Dictionary<int, Color>();
        var middles = new Dictionary<(int Set, int Theme), List<Color>>();
        for (var set = 1; set <= 2; set++)
        {
            for (var theme = 0; theme < ThemeValues.Count; theme++)
            {
                // Copies of the loop variables give each callback its own values, however late it
                // might be run.
                var (s, t) = (set, theme);
                check($"hud-{s}-{t}", (shot, view, f) =>
                {
                    // Checks the replay before the pixels: if the presses did not lead to this
                    // theme and set, the later comparisons would be against the wrong state.
                    Expect(f, view.Front == "hud" && view.Theme == t && view.FirstSet == (s == 1), $"the replay shows {view.Front}, theme {view.Theme}, first set {view.FirstSet}");
                    Buttons(shot, view, f);
                    Texts(shot, view, f, _ => true);
                    Tiles(shot, view, f, 144);
                    Backdrop(shot, view, f);
                    var knob = view.Rects["HUD/HUD Strip/pictures/Track/Knob"];
                    Expect(f, Near(shot.At(knob.Centre), V.TextLight, 0.08f), $"the picture-set knob is not at {knob.Centre} ({shot.At(knob.Centre)})");
                    // One sample per theme is enough, so the second picture set does not overwrite
                    // it.
                    if (s == 1)
                    {
                        corner[t] = shot.At(4, height - 5);
                    }

                    // No tile is removed between these shots, so the points come in the same order
                    // for both sets and can be paired by index later.
                    middles[(s, t)] = view.Tiles.SelectMany(tile => tile.Middle()).Select(p => shot.At(p.X, p.Y)).ToList();
                });
            }
        }

        // Compares across shots and uses neither the picture nor the view; the name only satisfies
        // Check and labels the messages.
        check("hud-1-0", (_, _, f) =>
        {
            for (var a = 0; a < corner.Count; a++)
            {
                // Starting b at a + 1 compares each pair of themes once and never a theme with
                // itself.
                for (var b = a + 1; b < corner.Count; b++)
                {
                    Expect(f, Screenshot.Distance(corner[a], corner[b]) > 0.05f, $"themes {a} and {b} show the same backdrop {corner[a]}");
                }
            }

            for (var t = 0; t < corner.Count; t++)
            {
                var (one, two) = (middles[(1, t)], middles[(2, t)]);
                // Pairs the same point under both picture sets. With 1000 points, at least 400
                // must differ by more than 0.15; the rest may match where both pictures show plain
                // face.
                var changed = one.Zip(two).Count(p => Screenshot.Distance(p.First, p.Second) > 0.15f) / (float)one.Count;
                Expect(f, changed >= 0.4f, $"theme {t}: the second picture set changed only {changed:P0} of the pictures' middles");
            }
        });

        check("pause", (shot, view, f) =>
        {
            Expect(f, view.Front == "pause", $"the front panel is {view.Front}");
            Buttons(shot, view, f);
            Texts(shot, view, f, _ => true);
            var face = RepoFiles.FaceColour(view.Theme);
            // Rim points outside the window are dropped first, since they have no pixel to read.
            var ring = view.Tiles.SelectMany(t => t.Ring()).Where(p => Inside(p, width, height)).ToList();
            var faceShown = ring.Count(p => Near(shot.At(p.X, p.Y), face, 0.12f)) / (float)ring.Count;
            var cover = view.Tiles.Select(t => t.Centre).Count(p => Near(shot.At(p.X, p.Y), V.Backdrop, 0.03f)) / (float)view.Tiles.Count;
            // Two measures are needed: almost no rim may show the face colour, and three quarters
            // of the middles must show the panel's backdrop. The remaining quarter leaves room for
            // what the panel itself draws, such as its buttons.
            Expect(f, faceShown <= 0.005f && cover >= 0.75f, $"a tile shows through the pause panel: {faceShown:P1} of the tiles' rims in the face colour, {cover:P0} of their middles covered");
        });

        // Each name serves three times: as the shot's file name, as the expected front panel and
        // as the prefix of the dialog's key.
        foreach (var ask in new[] { "ask-new", "ask-exit" })
        {
            check(ask, (shot, view, f) =>
            {
                Expect(f, view.Front == ask, $"the front panel is {view.Front}");
                Buttons(shot, view, f);
                Texts(shot, view, f, _ => true);
                var dialog = view.Rects[ask + "/Dialog"];
                Expect(f, Near(shot.At(dialog.At(0.5f, 0.05f)), V.Dialog, 0.03f), $"the question's box is not at {dialog}");
                // The shot of the same board before either question gives the undimmed colour of
                // each point, so the expected dimming can be computed per pixel.
                using var before = new Screenshot(Shot("hud-before-ask"));
                // Only tile centres beside the dialog count; those under it are hidden by its box.
                var outside = view.Tiles.Select(t => t.Centre).Where(p => p.X < dialog.X || p.X > dialog.Right || p.Y < dialog.Y || p.Y > dialog.Bottom).ToList();
                // With a dim alpha of 0.5, for example, a pixel is expected halfway between its
                // earlier colour and the dim colour. If no centre lay outside, the division would
                // give NaN and the check below would fail.
                var dimmed = outside.Count(p => Near(shot.At(p.X, p.Y), Color.Lerp(before.At(p.X, p.Y), V.Dim with { A = 1 }, V.Dim.A), 0.04f)) / (float)outside.Count;
                Expect(f, dimmed >= 0.9f, $"only {dimmed:P0} of the tiles beside the question are dimmed");
            });
        }

        check("stuck", (shot, view, f) =>
        {
            Expect(f, view.Front == "hud" && view.Buttons.ContainsKey("new"), "the HUD with its New button is not in front");
            Texts(shot, view, f, _ => true);
            var notice = view.Rects["HUD/Stuck Notice"];
            Expect(f, Near(shot.At(notice.At(0.5f, 0.1f)), V.Notice, 0.04f), $"the stuck notice is not at {notice} ({shot.At(notice.At(0.5f, 0.1f))})");
            // The negative inset widens the box slightly, so a text touching the notice's border
            // still counts as inside it.
            Expect(f, view.Texts.Any(t => t.Value.Contains("New", StringComparison.Ordinal) && t.Rect.Within(notice.Inset(-0.05f))), "the notice does not name New");
            // Only the two tiles marked 5 count as live; the eight bricks around them do not.
            Expect(f, view.Tiles.Count == 2, $"{view.Tiles.Count} tiles on the stuck board");
        });
    }

    /// <summary>
    /// Builds the commands for both runs. The order matters: the table is shot before any level is
    /// played, so it shows the stars exactly as seeded, and the loss comes last.
    /// </summary>
    private ScreenScript Script(bool hudSet)
    {
        var script = new ScreenScript
        {
            Initial = store =>
            {
                store.SetInt("maxlevel", MaxLevel);
                for (var level = 1; level < MaxLevel; level++)
                {
                    // Gives level 1 two stars, level 2 three, level 3 one, and so on up to level
                    // 11. Table expects the same formula, so change both together.
                    store.SetInt("star" + level.ToString(CultureInfo.InvariantCulture), 1 + (level % 3));
                }
            },
        };
        script.Add("start", "wait 0.5", Shoot("home"), "press play", "wait 1.2", Shoot("select-top"), "select 55", "wait 0.5", Shoot("select-55"), "print screens");
        script.Add("level 3", "wait 0.5", Shoot("level"), "print timer");
        // Tapping the only two tiles clears the board, which brings up the win panel without
        // playing a whole level.
        script.Add("load 1 " + OnePair, "tap 8 4", "tap 8 5", "wait 2", Shoot("win"), "print win");
        if (hudSet)
        {
            script.Add("level 3", "wait 0.5");
            for (var set = 1; set <= 2; set++)
            {
                for (var theme = 0; theme < ThemeValues.Count; theme++)
                {
                    // The shot comes before the press, so theme 0 is taken first. After
                    // ThemeValues.Count presses the theme must be back at 0, where the second
                    // set's shots begin.
                    script.Add(Shoot($"hud-{set}-{theme}"), "press theme", "wait 0.3");
                }

                // Pressed after the first set only, so the second set stays on for the later shots
                // and for the 'set=2' line the test looks for.
                if (set == 1)
                {
                    script.Add("press pictures", "wait 1");
                }
            }

            // The board shot taken after resuming is the undimmed reference for both questions, so
            // no command between it and them may change a tile.
            script.Add("print hud", "press pause", "wait 0.5", Shoot("pause"), "print screens", "press resume", "wait 0.5", Shoot("hud-before-ask"));
            script.Add("press new", "wait 0.5", Shoot("ask-new"), "press new-cancel", "wait 0.4", "press quit", "wait 0.5", Shoot("ask-exit"), "press quit-cancel", "wait 0.4");
            // The notice appears only after a hint is pressed on the stuck board, and the closing
            // 'print hud' yields the line with stuck=true.
            script.Add("load 8 " + Stuck, "press hint", "wait 0.5", Shoot("stuck"), "print hud");
        }

        // The saved time at the level's limit resumes one step short of it: the level is lost at the next step.
        script.Prefs(store => store.SetInt("timesave", 575));
        // The load must follow the store write, because that is when the saved time can be picked
        // up.
        script.Add("load 1 " + OnePair, "wait 5.5", Shoot("lose"), "print screens");
        return script;
    }

    /// <summary>False for a table cell's text cut by the table's edge or scrolled out of view, which is not drawn.</summary>
    internal static bool InView(ScreenView view, TextView t) =>
        view.Table is not { } port || t.Rect.Within(port) || !view.Cells.Any(c => t.Rect.Within(c.Rect));

    /// <summary>
    /// Writes the 144 cells row by row, each followed by a dash, with x where the dictionary has no
    /// entry. Rows and columns count from 1: (8, 4) lands at index 7 * 9 + 3 = 66. Columns beyond 9
    /// would run into the next row.
    /// </summary>
    internal static string Board(Dictionary<(int R, int C), string> cells)
    {
        var tokens = Enumerable.Repeat("x", 16 * 9).ToArray();
        foreach (var ((r, c), v) in cells)
        {
            tokens[((r - 1) * 9) + (c - 1)] = v;
        }

        return string.Concat(tokens.Select(t => t + "-"));
    }

    // The front panel's plain buttons show their plate colour above the middle, and every button
    // something on its plate (an icon, a caption).
    internal static void Buttons(Screenshot shot, ScreenView view, List<string> f)
    {
        foreach (var (name, b) in view.Buttons)
        {
            // A button partly outside the window is reported once and skipped, since its sample
            // points may have no pixel.
            if (!b.Rect.Within(new PixelRect(0, 0, shot.Width, shot.Height)))
            {
                f.Add($"button {name} at {b.Rect} is cut off by the window's edge");
                continue;
            }

            // Leaves out the outer edge, so a border or rounded corner is not mistaken for an icon
            // or caption.
            var r = b.Rect.Inset(0.12f);
            if (b.Textured)
            {
                // A picture for a plate: its icon stands out from the picture round it.
                var icon = b.Icon ?? r;
                // The plate is a picture with no single known colour, so a point near its top edge
                // serves as the reference the icon must differ from.
                var round = shot.At(b.Rect.At(0.5f, 0.12f));
                var ink = CountWhere(shot, icon, c => Screenshot.Distance(c, round) > 0.3f);
                Expect(f, ink >= icon.Width * icon.Height * 0.05f, $"button {name}: no icon stands out from its picture {round} ({ink} pixels)");
                continue;
            }

            // Taken a fifth of the way down, above the caption or icon that would hide the plate's
            // colour in the middle.
            var plate = shot.At(b.Rect.At(0.5f, 0.2f));
            Expect(f, Near(plate, b.Plate, 0.06f), $"button {name} at {b.Rect}: plate {plate}, expected about {b.Plate}");
            var marks = CountWhere(shot, r, c => Screenshot.Distance(c, b.Plate) > 0.3f);
            Expect(f, marks >= r.Width * r.Height * 0.03f, $"button {name}: nothing drawn on its plate ({marks} pixels)");
        }
    }

    // Every text of the front panel that should be in view shows pixels of its colour in its box.
    internal static void Texts(Screenshot shot, ScreenView view, List<string> f, Func<TextView, bool> inView)
    {
        foreach (var t in view.Texts.Where(inView))
        {
            var box = t.Rect;
            // Counting before the bounds check is harmless, because CountWhere clips the box to
            // the shot.
            var n = CountWhere(shot, box, c => Near(c, t.Color, 0.1f));
            if (!box.Within(new PixelRect(0, 0, shot.Width, shot.Height)))
            {
                f.Add($"text \"{t.Value}\" at {box} is cut off by the window's edge");
                continue;
            }

            // The floor of 8 pixels guards small boxes: 10 by 12 would need only 2.4 pixels, while
            // 200 by 30 needs 120.
            Expect(f, n >= Math.Max(8, box.Width * box.Height * 0.02f), $"text \"{t.Value}\" at {box}: only {n} pixels of its colour {t.Color}");
        }
    }

    // The level table: cells wholly in view show open or locked, stars as stored; none is drawn past the viewport.
    private static void Table(Screenshot shot, ScreenView view, List<string> f, int wanted)
    {
        Expect(f, view.Front == "select", $"the front panel is {view.Front}");
        // Throws when the view has no table, so this check suits only shots of the level table.
        var port = view.Table!.Value;
        Texts(shot, view, f, t => InView(view, t));
        var whole = view.Cells.Where(c => c.Rect.Within(port)).ToList();
        Expect(f, whole.Count >= 10, $"only {whole.Count} cells wholly in view");
        Expect(f, whole.Any(c => c.Level == wanted), $"cell {wanted} is not wholly in view");
        foreach (var cell in whole)
        {
            // Derived from the seeded store and not from the replay, so the replay itself is
            // tested before the pixels are.
            var open = cell.Level <= MaxLevel;
            Expect(f, cell.Open == open, $"the replay shows cell {cell.Level} {(cell.Open ? "open" : "locked")}");
            var at = shot.At(cell.Rect.At(0.5f, 0.07f));
            Expect(f, Near(at, open ? V.CellOpen : V.CellLocked, 0.05f), $"cell {cell.Level} ({(open ? "open" : "locked")}) shows {at} at {cell.Rect}");
            if (open)
            {
                // Level 5 gives 1 + 2 = 3 stars; level 12 is open but not yet won, so it gives 0.
                var stars = cell.Level < MaxLevel ? 1 + (cell.Level % 3) : 0;
                for (var k = 0; k < 3; k++)
                {
                    var c = shot.At(cell.Slots[k].Centre);
                    // Comparing the two conditions catches errors both ways: a missing star, and a
                    // gold one beyond the stored number.
                    Expect(f, Near(c, V.StarGold, 0.12f) == (k < stars), $"cell {cell.Level} of {stars} stars: star {k + 1} shows {c}");
                }
            }
            else
            {
                var padlock = CountWhere(shot, cell.Rect.Inset(0.3f), c => Near(c, V.StarEmpty, 0.1f));
                // The threshold is 2% of the whole cell's area, so a cell of 100 by 100 needs 200
                // padlock pixels.
                Expect(f, padlock >= cell.Rect.Width * cell.Rect.Height * 0.4f * 0.05f, $"locked cell {cell.Level} shows no padlock");
            }
        }

        // Just past the viewport's edges, cells cut by the edge are not drawn.
        var cut = 0;
        foreach (var cell in view.Cells.Where(c => Overlaps(c.Rect, port) && !c.Rect.Within(port)))
        {
            foreach (var y in new[] { (int)port.Y - 3, (int)port.Bottom + 2 })
            {
                // A sample counts only if its row is in the window and within the cell's own
                // height; elsewhere the backdrop would prove nothing about clipping.
                if (y >= 0 && y < shot.Height && y > cell.Rect.Y && y < cell.Rect.Bottom)
                {
                    cut++;
                    var c = shot.At(cell.Rect.Centre.X, y);
                    Expect(f, Near(c, V.Backdrop, 0.03f), $"cell {cell.Level} shows past the table's edge at y={y}: {c}");
                }
            }
        }

        // At the top position at least one sample must have been taken, or the clipping test would
        // pass without looking at anything. Scrolled to 55, the cells may happen to line up with
        // the edge.
        Expect(f, wanted == 1 ? cut > 0 : true, "no cell is cut by the table's edge");
    }

    // Live tiles show the theme's face round their pictures, and a picture in the middle.
    private static void Tiles(Screenshot shot, ScreenView view, List<string> f, int count)
    {
        Expect(f, view.Tiles.Count == count, $"{view.Tiles.Count} live tiles, expected {count}");
        var face = RepoFiles.FaceColour(view.Theme);
        var bad = 0;
        foreach (var tile in view.Tiles)
        {
            var ring = tile.Ring().ToList();
            // Points outside the window stay in the divisor, so a tile that is largely cut off
            // counts as bad.
            var rim = ring.Count(p => Inside(p, shot.Width, shot.Height) && Near(shot.At(p.X, p.Y), face, 0.15f)) / (float)ring.Count;
            var middle = tile.Middle().ToList();
            var picture = middle.Count(p => Inside(p, shot.Width, shot.Height) && !Near(shot.At(p.X, p.Y), face, 0.15f)) / (float)middle.Count;
            bad += rim >= 0.5f && picture >= 0.2f ? 0 : 1;
        }

        // Integer division sets the allowance: 144 / 20 lets 7 tiles fail, while a board of fewer
        // than 20 would allow none.
        Expect(f, bad <= count / 20, $"{bad} of {count} tiles do not show theme {view.Theme}'s face {face} round a picture");
    }

    // The backdrop's gradient at the window's bottom corners, beside the board.
    private static void Backdrop(Screenshot shot, ScreenView view, List<string> f)
    {
        // The third point, halfway down the right edge, also tests the gradient between its ends.
        foreach (var (x, y) in new[] { (3, shot.Height - 4), (shot.Width - 4, shot.Height - 4), (shot.Width - 4, shot.Height / 2) })
        {
            var expected = view.BackdropAt(x, y);
            Expect(f, Near(shot.At(x, y), expected, 0.03f), $"backdrop of theme {view.Theme} at ({x}, {y}): {shot.At(x, y)}, expected about {expected}");
        }
    }

    /// <summary>
    /// Bounds are cut to whole pixels with right and bottom exclusive, then clipped to the shot: X
    /// from 10.6 to 20.4 covers columns 10 to 19. A box wholly outside gives 0.
    /// </summary>
    internal static int CountWhere(Screenshot shot, PixelRect r, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(shot.Height, (int)r.Bottom); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(shot.Width, (int)r.Right); x++)
            {
                n += test(shot.At(x, y)) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which only touch along an edge do not overlap.
    /// </summary>
    private static bool Overlaps(PixelRect a, PixelRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static bool Inside((int X, int Y) p, int width, int height) => p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height;

    internal static bool Near(Color a, Color b, float tolerance) => Screenshot.Distance(a, b) <= tolerance;

    /// <summary>
    /// Records the message and carries on, so callers must not rely on the condition holding
    /// afterwards. The message is built even when the check passes.
    /// </summary>
    internal static void Expect(List<string> failures, bool ok, string what)
    {
        if (!ok)
        {
            failures.Add(what);
        }
    }

    private string Dir(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Creates the folder on each call, which does nothing if it exists, so the window run can
    /// write there. The path must come out identical each time, as it is also the key into the
    /// replay's views.
    /// </summary>
    private string Shot(string name) => Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "shots")).FullName, name + ".png");

    private string Shoot(string name) => "screenshot " + Shot(name);
}

/// <summary>
/// xUnit treats each class as its own collection by default, so the sizes can run in parallel, each
/// with its own display fixture.
/// </summary>
public sealed class ScreenShotsAt1280x720(XvfbDisplay display) : ScreenShotTests(display)
{
    protected override (int Width, int Height, bool HudSet) Size => (1280, 720, true);
}

public sealed class ScreenShotsAt1024x768(XvfbDisplay display) : ScreenShotTests(display)
{
    protected override (int Width, int Height, bool HudSet) Size => (1024, 768, true);
}

/// <summary>
/// Leaves out the HUD set, so only the home, table, level, win and lose shots are taken at this
/// wide size.
/// </summary>
public sealed class ScreenShotsAt2560x1080(XvfbDisplay display) : ScreenShotTests(display)
{
    protected override (int Width, int Height, bool HudSet) Size => (2560, 1080, false);
}
