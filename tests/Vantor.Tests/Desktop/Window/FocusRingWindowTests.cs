using Vantor.Engine;
using Vantor.Tests.Support;
using static Vantor.Tests.Desktop.Window.ScreenShotTests;

namespace Vantor.Tests.Desktop.Window;

/// <summary>The keyboard's focus ring in the real window (1280×720): the button's or table cell's own outline, behind the hint badge.</summary>
public sealed class FocusRingWindowTests(XvfbDisplay display) : PlayerWindowFixture(display)
{
    [WindowFact]
    public void The_focus_ring_follows_the_buttons_outline_and_keeps_behind_the_hint_badge()
    {
        var script = new ScreenScript();
        script.Add("start", "level 1", "wait 0.5", Shoot("no-ring"), "key tab", "wait 0.2", Shoot("ring-hint"));
        script.Add("key tab", "key tab", "key tab", "key tab", "key tab", "wait 0.2", Shoot("ring-oval"));
        script.RunInWindow(Display.Name, Path.Combine(Folder, "window"), 1280, 720);
        var (views, _) = script.Replay(Path.Combine(Folder, "replay"), 1280, 720);

        var f = new List<string>();
        using var bare = new Screenshot(Shot("no-ring"));
        using var hinted = new Screenshot(Shot("ring-hint"));
        using var oval = new Screenshot(Shot("ring-oval"));
        var view = views[Shot("ring-hint")];

        foreach (var (shot, name) in new[] { (hinted, "hint"), (oval, "pictures") })
        {
            ExpectRoundRing(f, bare, shot, view.Buttons[name].Rect, name);
        }

        // The badge at the hint button's corner is drawn over the ring: it looks the same with or without it.
        var badge = view.Rects.Single(kv => kv.Key.EndsWith("/hint/Hints Left", StringComparison.Ordinal)).Value;
        var (bx, by) = badge.Centre;
        var inside = new List<(int X, int Y)>();
        for (var y = (int)badge.Y; y < badge.Bottom; y++)
        {
            for (var x = (int)badge.X; x < badge.Right; x++)
            {
                if (((x - bx) * (x - bx)) + ((y - by) * (y - by)) < (badge.Width / 2 - 2) * (badge.Width / 2 - 2))
                {
                    inside.Add((x, y));
                }
            }
        }

        var changed = inside.Count(p => Screenshot.Distance(bare.At(p.X, p.Y), hinted.At(p.X, p.Y)) > 0.05f);
        Expect(f, inside.Count > 100 && changed == 0, $"the ring shows over the hint badge ({changed} of its {inside.Count} pixels changed)");
        Assert.True(f.Count == 0, string.Join("\n", f));
    }

    [WindowFact]
    public void The_level_tables_ring_follows_the_cells_rounded_plate()
    {
        var script = new ScreenScript();
        script.Add("start", "press play", "wait 0.5", Shoot("table-bare"), "key right", "wait 0.2", Shoot("table-ring"));
        script.RunInWindow(Display.Name, Path.Combine(Folder, "window"), 1280, 720);
        var (views, _) = script.Replay(Path.Combine(Folder, "replay"), 1280, 720);

        var f = new List<string>();
        using var bare = new Screenshot(Shot("table-bare"));
        using var ringed = new Screenshot(Shot("table-ring"));
        // Level 2 is locked: the arrow leaves the focus on level 1's cell, the first in the table.
        var cell = views[Shot("table-ring")].Rects.First(kv => kv.Key.EndsWith("/Level Cell/Unit", StringComparison.Ordinal)).Value;
        ExpectRoundRing(f, bare, ringed, cell, "level 1's cell");
        Assert.True(f.Count == 0, string.Join("\n", f));
    }

    // The ring shows out from the middle of the left, right and bottom edges, and not where a
    // square ring would turn: a round one has long turned there. From 2 px out, so the light band
    // counts: the dark one is close to the table's own backdrop.
    private static void ExpectRoundRing(List<string> f, Screenshot bare, Screenshot shot, PixelRect r, string name)
    {
        var (cx, cy) = (r.X + (r.Width / 2), r.Y + (r.Height / 2));
        Expect(f, Ringed(bare, shot, r.X, cy, -1, 0, 1, 8) && Ringed(bare, shot, r.Right, cy, 1, 0, 1, 8) && Ringed(bare, shot, cx, r.Bottom, 0, 1, 1, 8), $"{name}: no ring round the middle of its edges");
        var corners = new[] { (r.X, r.Bottom, -1, 1), (r.Right, r.Bottom, 1, 1) };
        Expect(f, corners.All(c => !Ringed(bare, shot, c.Item1, c.Item2, c.Item3, c.Item4, 2, 6)), $"{name}: the ring runs square into the corners");
    }

    // Whether the ring changed any pixel outwards from a point on an edge, along (dx, dy), from
    // `near` to `far` pixels out (per axis).
    private static bool Ringed(Screenshot bare, Screenshot shot, float x, float y, int dx, int dy, float near, float far)
    {
        for (var k = near; k <= far; k += 0.5f)
        {
            var (px, py) = ((int)MathF.Floor(x + (dx * k)), (int)MathF.Floor(y + (dy * k)));
            if (Screenshot.Distance(bare.At(px, py), shot.At(px, py)) > 0.1f)
            {
                return true;
            }
        }

        return false;
    }
}
