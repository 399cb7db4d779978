using System.Globalization;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The pause panel in the real window a few frames after it opens and after it closes: part of
/// the way between the level and the panel at rest, every pixel alike (one alpha for the whole
/// panel), and at rest again once the fade is over.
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
        var file = Path.Combine(folder, "script.txt");
        File.WriteAllLines(file, script);
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        using var run = VantorProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--script", file, "--window", "--seed", "3", "--data-dir", data, "--width", Text(width), "--height", Text(height));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.EndsWith("screens hud", run.Output.TrimEnd());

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

        // How far each sample has gone from the level's colour to the panel's: the median, and
        // the spread between the quartiles.
        (float Median, float Spread) Share(Screenshot shot)
        {
            var shares = points.Select(p =>
            {
                var (a, b, c) = (level.At(p), paused.At(p), shot.At(p));
                var (dr, dg, db) = (b.R - a.R, b.G - a.G, b.B - a.B);
                return (((c.R - a.R) * dr) + ((c.G - a.G) * dg) + ((c.B - a.B) * db)) / ((dr * dr) + (dg * dg) + (db * db));
            }).Order().ToList();
            return (shares[shares.Count / 2], shares[shares.Count * 3 / 4] - shares[shares.Count / 4]);
        }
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
