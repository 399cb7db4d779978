using System.Globalization;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// Fades in the real window, caught a few frames in: the pause panel opening and closing (part of
/// the way between the level and the panel at rest, every pixel alike: one alpha for the whole
/// panel), a theme change (the old theme's picture over the new one) and a level start (the new
/// board out of the backdrop); each at rest once its fade is over.
/// </summary>
public sealed class PanelFadeWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-fades-").FullName;

    public PanelFadeWindowTests(XvfbDisplay display) => this.display = display;

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_pause_panel_fades_in_and_out_over_the_level(int width, int height)
    {
        string[] script =
        [
            "start",
            "level 3",
            "wait 0.5",
            "screenshot " + Shot("level"),
            "press pause",
            "wait 0.03",
            "screenshot " + Shot("opening"),
            "wait 0.5",
            "screenshot " + Shot("paused"),
            "press resume",
            "wait 0.03",
            "screenshot " + Shot("closing"),
            "wait 0.5",
            "screenshot " + Shot("resumed"),
            "print screens",
        ];
        RunInWindow(script, width, height);

        using var level = new Screenshot(Shot("level"));
        using var paused = new Screenshot(Shot("paused"));
        using var opening = new Screenshot(Shot("opening"));
        using var closing = new Screenshot(Shot("closing"));
        using var resumed = new Screenshot(Shot("resumed"));
        Assert.Equal((width, height), (opening.Width, opening.Height));

        // Pixels of the backdrop that differ well between the level and the pause panel, away
        // from the middle (where the panel's texts and button grow) and from the clock.
        var points = new List<(int X, int Y)>();
        for (var gy = 1; gy < 16; gy++)
        {
            for (var gx = 1; gx < 16; gx++)
            {
                var (x, y) = (width * gx / 16, height * gy / 16);
                var inMiddle = Math.Abs(gx - 8) < 5 && Math.Abs(gy - 8) < 5;
                if (!inMiddle && Screenshot.Distance(level.At(x, y), paused.At(x, y)) > 0.2f)
                {
                    points.Add((x, y));
                }
            }
        }

        Assert.True(points.Count >= 20, $"only {points.Count} sample points differ between the level and the pause panel");
        var (inShare, inSpread) = Share(opening);
        var (outShare, outSpread) = Share(closing);
        var (restShare, _) = Share(resumed);
        Assert.True(inShare is > 0.15f and < 0.85f, $"opening: the panel is {inShare:P0} of the way in");
        Assert.True(outShare is > 0.15f and < 0.85f, $"closing: the panel is {outShare:P0} of the way in");
        Assert.True(inSpread < 0.08f && outSpread < 0.08f, $"the share varies across the panel: {inSpread:F3} opening, {outSpread:F3} closing");
        Assert.True(restShare < 0.02f, $"after the fade the panel still shows {restShare:P0}");

        (float Median, float Spread) Share(Screenshot shot) => Shares(level, paused, shot, points);
    }

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_theme_change_cross_fades_and_a_new_board_comes_out_of_the_backdrop(int width, int height)
    {
        string[] script =
        [
            "start",
            "level 3",
            "wait 0.5",
            "screenshot " + Shot("old-theme"),
            "press theme",
            "wait 0.1",
            "screenshot " + Shot("theme-fading"),
            "wait 0.5",
            "screenshot " + Shot("new-theme"),
            "level 4",
            "wait 0.07",
            "screenshot " + Shot("board-fading"),
            "wait 0.5",
            "screenshot " + Shot("board"),
            "print screens",
        ];
        RunInWindow(script, width, height);
        using var oldTheme = new Screenshot(Shot("old-theme"));
        using var fading = new Screenshot(Shot("theme-fading"));
        using var newTheme = new Screenshot(Shot("new-theme"));
        using var boardFading = new Screenshot(Shot("board-fading"));
        using var board = new Screenshot(Shot("board"));

        // The backdrop below the board, where the two themes differ most and nothing moves.
        var backdrop = new List<(int X, int Y)>();
        for (var gx = 1; gx < 16; gx++)
        {
            backdrop.Add((width * gx / 16, height * 31 / 32));
        }

        var (share, spread) = Shares(oldTheme, newTheme, fading, backdrop);
        Assert.True(share is > 0.15f and < 0.85f, $"the theme change is {share:P0} of the way from the old theme to the new");
        Assert.True(spread < 0.08f, $"the theme's share varies across the screen: {spread:F3}");

        // The new board: its tiles' contrast with the backdrop part of the way there a few frames
        // in, the backdrop itself as it is at rest.
        var cells = new List<(int X, int Y)>();
        for (var y = height / 4; y < height * 3 / 4; y += 3)
        {
            for (var x = width / 4; x < width * 3 / 4; x += 3)
            {
                cells.Add((x, y));
            }
        }

        var contrast = Contrast(boardFading, cells) / Contrast(board, cells);
        Assert.True(contrast is > 0.1f and < 0.85f, $"a new board a few frames in shows {contrast:P0} of its contrast at rest");
        var still = backdrop.Max(p => Screenshot.Distance(boardFading.At(p), board.At(p)));
        Assert.True(still < 0.03f, $"the backdrop changes while the board fades in (by {still:F3})");
    }

    // How far each sample has gone from one picture's colour to the other's: the median, and the
    // spread between the quartiles.
    private static (float Median, float Spread) Shares(Screenshot from, Screenshot to, Screenshot shot, List<(int X, int Y)> points)
    {
        var shares = points.Select(p =>
        {
            var (a, b, c) = (from.At(p), to.At(p), shot.At(p));
            var (dr, dg, db) = (b.R - a.R, b.G - a.G, b.B - a.B);
            return (((c.R - a.R) * dr) + ((c.G - a.G) * dg) + ((c.B - a.B) * db)) / ((dr * dr) + (dg * dg) + (db * db));
        }).Order().ToList();
        return (shares[shares.Count / 2], shares[shares.Count * 3 / 4] - shares[shares.Count / 4]);
    }

    // The mean distance of the samples' colours from their mean colour.
    private static float Contrast(Screenshot shot, List<(int X, int Y)> points)
    {
        var colours = points.Select(p => shot.At(p)).ToList();
        var mean = new Color(colours.Average(c => c.R), colours.Average(c => c.G), colours.Average(c => c.B), 1);
        return colours.Average(c => Screenshot.Distance(c, mean));
    }

    private void RunInWindow(string[] script, int width, int height)
    {
        var file = Path.Combine(folder, "script.txt");
        File.WriteAllLines(file, script);
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        using var run = VantorProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--script", file, "--window", "--seed", "3", "--data-dir", data, "--width", Text(width), "--height", Text(height));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.EndsWith("screens hud", run.Output.TrimEnd());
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

    private string Shot(string name) => Path.Combine(folder, name + ".png");

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
