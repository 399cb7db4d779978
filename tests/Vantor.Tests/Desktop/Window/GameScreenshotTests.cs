using System.Globalization;
using System.Numerics;
using Vantor.Desktop;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A level-8 board played by a script in the real window: its bricks, a selection and the line of
/// a match, each screenshot checked by pixels where the same script, replayed headless at the same
/// size and seed, puts the cells and the line at the moment of the shot.
/// </summary>
public sealed class GameScreenshotTests : IClassFixture<XvfbDisplay>, IDisposable
{
    // Level 8 (two bricks, at (4,5) and (13,5)) continued with three pairs left: (1,1)-(1,9),
    // (4,4)-(4,6) on either side of a brick, and (16,1)-(16,2).
    public const string Level8 = "3-x-x-x-x-x-x-x-3-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-7-b-7-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-b-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-12-12-x-x-x-x-x-x-x-";

    private const int Seed = 5;

    // The first theme's face: its bevel and filtering stray this far from its middle colour.
    private const float FaceTolerance = 0.12f;
    private static readonly Color Face = RepoFiles.FaceColour(0);

    private static readonly (int R, int C)[] Bricks = [(4, 5), (13, 5)];
    private static readonly (int R, int C)[] Animals = [(1, 1), (1, 9), (4, 4), (4, 6), (16, 1), (16, 2)];
    private static readonly (int R, int C) First = (4, 4);
    private static readonly (int R, int C) Second = (4, 6);

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-shots-").FullName;

    public GameScreenshotTests(XvfbDisplay display) => this.display = display;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_level_8_board_shows_its_bricks_a_selection_and_the_line_of_a_match(int width, int height)
    {
        string[] script =
        [
            "start",
            "load 8 " + Level8,
            "wait 0.05",
            "screenshot " + Shot("board"),
            $"tap {First.R} {First.C}",
            "wait 0.05",
            "screenshot " + Shot("selected"),
            $"tap {Second.R} {Second.C}",
            "wait 0.05",
            "screenshot " + Shot("line"),
            "print line",
            "wait 0.3",
            "screenshot " + Shot("after"),
            "print line",
            "print sounds",
        ];
        var file = Path.Combine(folder, "script.txt");
        File.WriteAllLines(file, script);
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        using var run = VantorProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--script", file, "--window", "--seed", Text(Seed), "--data-dir", data, "--width", Text(width), "--height", Text(height));
        Assert.True(run.ExitCode == 0, run.ToString());

        // The same script headless: where everything is at each shot, and the same printout.
        var (views, printed) = Replay(script, width, height);
        Assert.Equal(printed, Printed(run.Output));
        Assert.Contains("sounds SoundChoice SoundChoice SoundTrue", printed);

        using var board = Open("board", width, height);
        using var selected = Open("selected", width, height);
        using var line = Open("line", width, height);
        using var after = Open("after", width, height);
        var (atBoard, atSelected, atLine, atAfter) = (views[Shot("board")], views[Shot("selected")], views[Shot("line")], views[Shot("after")]);

        // Bricks: a top all in shades of the brick colour (plain, or stones and darker joints), no
        // light rim. Animal tiles: the light top plate round the picture, a picture inside.
        foreach (var cell in Bricks)
        {
            var brick = Fraction(board, atBoard.Grid(cell, 0.8f), c => ShadeOf(c, BoardSetup.BrickTopColor));
            Assert.True(brick >= 0.9f, $"brick {cell}: only {brick:P0} of its top shows the brick colour {BoardSetup.BrickTopColor} or a shade of it");
            var rim = Fraction(board, atBoard.TopRing(cell), FaceLike);
            Assert.True(rim <= 0.05f, $"brick {cell}: {rim:P0} of its rim shows the light face colour");
        }

        foreach (var cell in Animals)
        {
            var rim = Fraction(board, atBoard.TopRing(cell), FaceLike);
            Assert.True(rim >= 0.6f, $"tile {cell}: only {rim:P0} of its rim shows the face colour {Face}");
            var picture = Fraction(board, atBoard.Grid(cell, 0.5f), c => !Near(c, Face, 0.15f));
            Assert.True(picture >= 0.2f, $"tile {cell}: no picture on its top ({picture:P0} of the middle differs from the plate)");
        }

        // The selection: the first tile's highlight ring turns to the selection colour, the other's does not.
        Assert.True(atSelected.Tiles[First].Highlighted && !atSelected.Tiles[Second].Highlighted, "the replay did not select the first tile only");
        var before = Fraction(board, atBoard.HighlightRing(First), LooksSelected);
        var lit = Fraction(selected, atSelected.HighlightRing(First), LooksSelected);
        Assert.True(lit >= 0.4f && lit - before >= 0.3f, $"selected tile {First}: {lit:P0} of its highlight ring in the selection colour {BoardSetup.SelectColor} (before: {before:P0})");
        var otherBefore = Fraction(board, atBoard.HighlightRing(Second), LooksSelected);
        var other = Fraction(selected, atSelected.HighlightRing(Second), LooksSelected);
        Assert.True(other <= 0.1f && Math.Abs(other - otherBefore) <= 0.05f, $"unselected tile {Second}: {other:P0} of its ring in the selection colour (before: {otherBefore:P0})");

        // The line during the match: the warm white core along the whole path, ending on both cells,
        // with the amber glow blended over what lies beneath on both sides.
        var path = atLine.Line ?? throw new Xunit.Sdk.XunitException("the replay shows no line 0.05 s after the second tap");
        var along = Along(path.Points, 2f);
        var core = Fraction(line, along, (x, y) => Any3x3(line, x, y, c => Near(c, EffectsSetup.LineColor, 0.06f)));
        Assert.True(core >= 0.95f, $"only {core:P0} of the path shows the line's core {EffectsSetup.LineColor}");
        // The line runs a little above the tops, so its ends show near (not on) the cells' centres.
        foreach (var cell in new[] { First, Second })
        {
            var top = atLine.Tiles[cell].Top;
            var centre = atLine.Pixel(top.At(0, 0));
            var reach = (int)MathF.Ceiling(Vector2.Distance(atLine.Pixel(top.At(-1, 0)), atLine.Pixel(top.At(1, 0))) * 0.2f);
            var ends = line.Count((int)centre.X - reach, (int)centre.Y - reach, (2 * reach) + 1, (2 * reach) + 1, EffectsSetup.LineColor, 0.06f);
            Assert.True(ends >= reach, $"the line does not reach cell {cell}: {ends} core pixels within {reach} px of its top's centre {centre}");
        }

        var glowOffset = (path.Width + path.OutlineWidth) / 4 * path.PixelsPerUnit;
        var clearOffset = ((path.OutlineWidth / 2) + 0.06f) * path.PixelsPerUnit;
        var (glow, clear, total) = (0, 0, 0);
        foreach (var (p, normal) in Middle(path.Points, 0.6f, 3f))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                total++;
                var g = p + (normal * glowOffset * side);
                var beneath = after.At(g);
                var blended = Color.Lerp(beneath, EffectsSetup.LineGlow with { A = 1 }, EffectsSetup.LineGlow.A);
                glow += Near(line.At(g), blended, 0.05f) ? 1 : 0;
                var o = p + (normal * clearOffset * side);
                clear += Near(line.At(o), after.At(o), 0.03f) ? 1 : 0;
            }
        }

        Assert.True(total > 20 && glow >= total * 0.9f, $"the glow {EffectsSetup.LineGlow} shows at {glow} of {total} places beside the core");
        Assert.True(clear >= total * 0.9f, $"only {clear} of {total} places just beyond the glow are untouched: the line is wider than its strip");

        // 0.35 s after the second tap the line is gone and the backdrop shows where it ran.
        Assert.Null(atAfter.Line);
        var left = Fraction(after, along, c => Near(c, EffectsSetup.LineColor, 0.06f));
        Assert.True(left <= 0.02f, $"{left:P0} of the path still shows the line's core after 0.35 s");
        var backdrop = atAfter.Backdrop;
        var bare = Fraction(after, Middle(path.Points, 0.6f, 3f).Select(m => Round(m.Point)), (x, y) => Near(after.At(x, y), backdrop(x, y), 0.03f));
        Assert.True(bare >= 0.95f, $"only {bare:P0} of the line's middle shows the backdrop again");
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

    /// <summary>The seed's and the size's headless run of the script: what each shot saw, and what it printed.</summary>
    internal static (Dictionary<string, View> Views, List<string> Printed) Replay(IReadOnlyList<string> script, int width, int height)
    {
        var views = new Dictionary<string, View>();
        var output = new StringWriter();
        var code = ScriptRunner.Run(script, Seed, null, output, (seed, dir) =>
        {
            var game = new HeadlessGame(SqliteStores.Open, seed, dir, new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, width, height);
            game.Screenshot = path =>
            {
                views[path] = View.Of(game.Scene, width, height);
                return null;
            };
            return game;
        });
        Assert.True(code == 0, output.ToString());
        return (views, Printed(output.ToString()));
    }

    private static List<string> Printed(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("line ", StringComparison.Ordinal) || l.StartsWith("sounds ", StringComparison.Ordinal))
            .ToList();

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static bool Near(Color a, Color b, float tolerance) => Screenshot.Distance(a, b) <= tolerance;

    /// <summary>The face: near its colour, or its darker rim (the colour times 0.7 to 1).</summary>
    private static bool FaceLike(Color c)
    {
        var k = ((c.R * Face.R) + (c.G * Face.G) + (c.B * Face.B)) / ((Face.R * Face.R) + (Face.G * Face.G) + (Face.B * Face.B));
        return Near(c, Face, FaceTolerance) || (k is >= 0.7f and <= 1f && Near(c, new Color(Face.R * k, Face.G * k, Face.B * k), 0.04f));
    }

    /// <summary>A shade of the colour: the colour times 0.45 to 1.15, give or take a little.</summary>
    private static bool ShadeOf(Color c, Color of)
    {
        var k = ((c.R * of.R) + (c.G * of.G) + (c.B * of.B)) / ((of.R * of.R) + (of.G * of.G) + (of.B * of.B));
        return k is >= 0.45f and <= 1.15f && Near(c, new Color(of.R * k, of.G * k, of.B * k), 0.04f);
    }

    /// <summary>The selection colour, or a shade of it: its hue, and at least half its saturation.</summary>
    private static bool LooksSelected(Color c)
    {
        var (hue, saturation, _) = Hsv(c);
        var (selectHue, selectSaturation, _) = Hsv(BoardSetup.SelectColor);
        var apart = MathF.Abs(hue - selectHue);
        return Near(c, BoardSetup.SelectColor, 0.08f) || (MathF.Min(apart, 360 - apart) <= 15 && saturation >= selectSaturation * 0.5f);
    }

    private static (float Hue, float Saturation, float Value) Hsv(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var d = max - min;
        var hue = d <= 0 ? 0
            : max == c.R ? 60 * (((c.G - c.B) / d) % 6)
            : max == c.G ? 60 * (((c.B - c.R) / d) + 2)
            : 60 * (((c.R - c.G) / d) + 4);
        return (hue < 0 ? hue + 360 : hue, max <= 0 ? 0 : d / max, max);
    }

    private static bool Any3x3(Screenshot shot, int x, int y, Func<Color, bool> test)
    {
        for (var j = y - 1; j <= y + 1; j++)
        {
            for (var i = x - 1; i <= x + 1; i++)
            {
                if (i >= 0 && j >= 0 && i < shot.Width && j < shot.Height && test(shot.At(i, j)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static float Fraction(Screenshot shot, IEnumerable<(int X, int Y)> pixels, Func<Color, bool> test) =>
        Fraction(shot, pixels, (x, y) => test(shot.At(x, y)));

    private static float Fraction(Screenshot shot, IEnumerable<(int X, int Y)> pixels, Func<int, int, bool> test)
    {
        var list = pixels.Distinct().ToList();
        Assert.NotEmpty(list);
        return list.Count(p => test(p.X, p.Y)) / (float)list.Count;
    }

    private static (int X, int Y) Round(Vector2 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// <summary>Pixels every <paramref name="step"/> along a polyline.</summary>
    private static IEnumerable<(int X, int Y)> Along(Vector2[] points, float step)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var length = Vector2.Distance(points[i], points[i + 1]);
            for (var s = 0f; s <= length; s += step)
            {
                yield return Round(Vector2.Lerp(points[i], points[i + 1], length == 0 ? 0 : s / length));
            }
        }
    }

    /// <summary>Points every <paramref name="step"/> along the middle part of the polyline's longest piece, with its normal.</summary>
    private static IEnumerable<(Vector2 Point, Vector2 Normal)> Middle(Vector2[] points, float part, float step)
    {
        var longest = Enumerable.Range(0, points.Length - 1).MaxBy(i => Vector2.Distance(points[i], points[i + 1]));
        var (a, b) = (points[longest], points[longest + 1]);
        var length = Vector2.Distance(a, b);
        var direction = (b - a) / length;
        var normal = new Vector2(-direction.Y, direction.X);
        for (var s = length * (1 - part) / 2; s <= length * (1 + part) / 2; s += step)
        {
            yield return (a + (direction * s), normal);
        }
    }

    private string Shot(string name) => Path.Combine(folder, name + ".png");

    private Screenshot Open(string name, int width, int height)
    {
        var shot = new Screenshot(Shot(name));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>One plate of a tile: its world matrix and its mesh's half size along x and z.</summary>
    internal readonly record struct Plate(Matrix4x4 World, Vector2 Half)
    {
        public static Plate Of(MeshRenderer renderer)
        {
            var vertices = renderer.GameObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
            return new Plate(renderer.Transform.WorldMatrix, new Vector2(vertices.Max(v => MathF.Abs(v.X)), vertices.Max(v => MathF.Abs(v.Z))));
        }

        /// <summary>The world point at a fraction (−1 to 1) of the plate's half size along x and z.</summary>
        public Vector3 At(float fx, float fz) => Vector3.Transform(new Vector3(fx * Half.X, 0, fz * Half.Y), World);
    }

    internal sealed record TileView(Plate Top, Plate Highlight, bool Highlighted)
    {
        public Vector3 TopCentre => Top.At(0, 0);
    }

    internal sealed record LineView(Vector2[] Points, float Width, float OutlineWidth, float PixelsPerUnit);

    /// <summary>What a shot saw, from the scene at that moment: the camera, the level's tiles, the line.</summary>
    internal sealed class View
    {
        private readonly Vector3 eye;
        private readonly Vector3 right;
        private readonly Vector3 up;
        private readonly float viewWidth;
        private readonly float viewHeight;
        private readonly int width;
        private readonly int height;
        private readonly (Color Left, Color Middle, Color Front) backdrop;

        private View(Camera camera, int width, int height, Material backdropMaterial)
        {
            eye = camera.Transform.Position;
            right = camera.Transform.Right;
            up = camera.Transform.Up;
            viewWidth = camera.ViewWidth;
            viewHeight = camera.ViewHeight;
            this.width = width;
            this.height = height;
            backdrop = (backdropMaterial.GetColor(ShaderContract.LeftColor), backdropMaterial.GetColor(ShaderContract.MidleColor), backdropMaterial.GetColor(ShaderContract.FrontColor));
        }

        public Dictionary<(int R, int C), TileView> Tiles { get; } = new();

        public LineView? Line { get; private set; }

        /// <summary>The backdrop's colour at a pixel.</summary>
        public Func<int, int, Color> Backdrop => (x, y) => BackgroundGradient.At((x + 0.5f) / width, 1 - ((y + 0.5f) / height), backdrop.Left, backdrop.Middle, backdrop.Front);

        public static View Of(Scene scene, int width, int height)
        {
            var camera = scene.MainCamera!;
            var view = new View(camera, width, height, scene.Find(BoardSetup.BackdropName)!.GetComponent<MeshRenderer>()!.Material!);
            var board = MainObjControl.Instant.typeAction;
            foreach (var cell in Bricks.Concat(Animals))
            {
                var tile = board.listTile[cell.R, cell.C].GetComponent<Tile>()!;
                view.Tiles[cell] = new TileView(Plate.Of(tile.faceBgRender), Plate.Of(tile.stateBGRender), tile.stateBGRender.Enabled);
            }

            var line = MainObjControl.Instant.lineCtr;
            if (line.GameObject.ActiveInHierarchy)
            {
                var l = line.line;
                view.Line = new LineView(l.Positions.Select(view.Pixel).ToArray(), l.Width, l.OutlineWidth, height / camera.ViewHeight);
            }

            return view;
        }

        /// <summary>Screen pixel (origin top-left) of a world point.</summary>
        public Vector2 Pixel(Vector3 world)
        {
            var d = world - eye;
            var vx = (Vector3.Dot(d, right) / viewWidth) + 0.5f;
            var vy = (Vector3.Dot(d, up) / viewHeight) + 0.5f;
            return new Vector2(vx * width, (1 - vy) * height);
        }

        /// <summary>A 9 × 9 grid over the middle of a tile's top, out to <paramref name="reach"/> of its half size.</summary>
        public IEnumerable<(int X, int Y)> Grid((int R, int C) cell, float reach)
        {
            var top = Tiles[cell].Top;
            for (var j = -4; j <= 4; j++)
            {
                for (var i = -4; i <= 4; i++)
                {
                    yield return Round(Pixel(top.At(reach * i / 4f, reach * j / 4f)));
                }
            }
        }

        /// <summary>The top plate's rim, just inside its edge: where the picture's margin shows the plate.</summary>
        public IEnumerable<(int X, int Y)> TopRing((int R, int C) cell) => Ring(Tiles[cell].Top, 0.93f);

        /// <summary>Round the middle of the highlight plate's ring, which frames the top just outside its edge.</summary>
        public IEnumerable<(int X, int Y)> HighlightRing((int R, int C) cell) =>
            Ring(Tiles[cell].Highlight, 1f - (2f * (PlatePattern.RingInset + (PlatePattern.RingWidth / 2))));

        private IEnumerable<(int X, int Y)> Ring(Plate plate, float f)
        {
            const int Steps = 24;
            for (var k = -Steps; k <= Steps; k++)
            {
                var s = f * k / Steps;
                yield return Round(Pixel(plate.At(s, -f)));
                yield return Round(Pixel(plate.At(s, f)));
                yield return Round(Pixel(plate.At(-f, s)));
                yield return Round(Pixel(plate.At(f, s)));
            }
        }
    }
}
