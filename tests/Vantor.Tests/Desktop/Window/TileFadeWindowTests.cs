using System.Globalization;
using Vantor.Engine;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A matched pair half way through its removal in the real window: both tiles partly see-through
/// (the backdrop showing through the picture and the plate), the brick between them untouched,
/// and the backdrop back once they are gone. Places come from the same script replayed headless.
/// </summary>
public sealed class TileFadeWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly (int R, int C)[] Pair = [(4, 4), (4, 6)];
    private static readonly (int R, int C) Brick = (4, 5);

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-fade-").FullName;

    public TileFadeWindowTests(XvfbDisplay display) => this.display = display;

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Matched_tiles_show_the_backdrop_through_them_half_way_out(int width, int height)
    {
        string[] script =
        [
            "start",
            "load 8 " + GameScreenshotTests.Level8,
            "wait 0.05",
            "screenshot " + Shot("board"),
            $"tap {Pair[0].R} {Pair[0].C}",
            $"tap {Pair[1].R} {Pair[1].C}",
            "wait 0.12",
            "screenshot " + Shot("fading"),
            "wait 0.3",
            "screenshot " + Shot("gone"),
        ];
        var file = Path.Combine(folder, "script.txt");
        File.WriteAllLines(file, script);
        using var run = VantorProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--script", file, "--window", "--seed", "5", "--data-dir", Path.Combine(folder, "data"), "--width", Text(width), "--height", Text(height));
        Assert.True(run.ExitCode == 0, run.ToString());
        var (views, _) = GameScreenshotTests.Replay(script, width, height);
        using var board = new Screenshot(Shot("board"));
        using var fading = new Screenshot(Shot("fading"));
        using var gone = new Screenshot(Shot("gone"));
        var at = views[Shot("fading")];

        var before = views[Shot("board")];
        foreach (var cell in Pair)
        {
            // The same spots of the picture and plate (the tile has shrunk a little): how much of
            // their colour shows over the backdrop, 1 opaque, 0 gone.
            var spots = at.Grid(cell, 0.8f).Zip(before.Grid(cell, 0.8f))
                .Select(s => (Now: fading.At(s.First.X, s.First.Y), Was: board.At(s.Second.X, s.Second.Y), Under: gone.At(s.First.X, s.First.Y)))
                .Where(s => Screenshot.Distance(s.Was, s.Under) > 0.2f)
                .ToArray();
            Assert.True(spots.Length > 40, $"tile {cell} ({width}x{height}): only {spots.Length} of 81 spots differ from the backdrop before");
            var kept = Median(spots.Select(s => Kept(s.Now, s.Was, s.Under)));
            Assert.True(kept is > 0.15f and < 0.8f, $"tile {cell} ({width}x{height}): {kept:P0} of its colour shows over the backdrop half way out");
            var left = Median(at.Grid(cell, 0.8f).Select(p => Screenshot.Distance(gone.At(p.X, p.Y), at.Backdrop(p.X, p.Y))));
            Assert.True(left < 0.03f, $"tile {cell} ({width}x{height}): still there once removed (a median {left} from the backdrop)");
        }

        var same = at.Grid(Brick, 0.6f).Count(p => Screenshot.Distance(board.At(p.X, p.Y), fading.At(p.X, p.Y)) <= 0.03f);
        Assert.True(same >= 75, $"the brick between them changed while they faded: {same} of 81 places as before");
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

    // Where c lies from the backdrop (0) towards the colour the tile had (1).
    private static float Kept(Color c, Color was, Color backdrop)
    {
        var (dr, dg, db) = (was.R - backdrop.R, was.G - backdrop.G, was.B - backdrop.B);
        return (((c.R - backdrop.R) * dr) + ((c.G - backdrop.G) * dg) + ((c.B - backdrop.B) * db)) / ((dr * dr) + (dg * dg) + (db * db));
    }

    private static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private string Shot(string name) => Path.Combine(folder, name + ".png");

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
