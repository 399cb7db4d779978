using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.FrameBench;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Desktop.Window;

namespace Vantor.Tests.Desktop.Rendering;

/// <summary>
/// The plate patterns: the hint tells itself from the selection without colour, and the shader
/// draws what <see cref="PlatePattern.At"/> says, checked on a screenshot of the plates scene.
/// </summary>
public sealed class PlatePatternTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-plates-").FullName;

    public PlatePatternTests(XvfbDisplay display) => this.display = display;

    // Across a ring along the left edge's middle, from the plate's edge inwards, and two points inside it.
    public static TheoryData<int, float, float, string> RingCross => new()
    {
        { ShaderContract.RingPattern, PlatePattern.RingInset / 2, 0.5f, "clear" },
        { ShaderContract.RingPattern, PlatePattern.RingInset + (PlatePattern.RingEdge / 2), 0.5f, "edge" },
        { ShaderContract.RingPattern, PlatePattern.RingInset + (PlatePattern.RingWidth / 2), 0.5f, "colour" },
        { ShaderContract.RingPattern, PlatePattern.RingInset + PlatePattern.RingWidth - (PlatePattern.RingEdge / 2), 0.5f, "edge" },
        { ShaderContract.RingPattern, PlatePattern.RingInset + PlatePattern.RingWidth + 0.01f, 0.5f, "clear" },
        { ShaderContract.RingPattern, 0.5f, 0.5f, "clear" },
        { ShaderContract.RingPattern, 0.2f, 0.3f, "clear" },
        { ShaderContract.DashedRingPattern, PlatePattern.RingInset / 2, 0.5f, "clear" },
        { ShaderContract.DashedRingPattern, 0.5f, 0.5f, "clear" },
        { ShaderContract.DashedRingPattern, 0.2f, 0.3f, "clear" },
        // A ring's rounded corner: the square's very corner lies outside it.
        { ShaderContract.RingPattern, 0.01f, 0.01f, "clear" },
    };

    [Theory]
    [MemberData(nameof(RingCross))]
    public void A_ring_frames_the_plate_with_dark_edges_and_leaves_its_middle_clear(int pattern, float u, float v, string expected)
    {
        var c = PlatePattern.At(pattern, u, v, BoardSetup.SelectColor);
        var shade = PlatePattern.RingEdgeShade;
        var want = expected switch
        {
            "clear" => BoardSetup.SelectColor with { A = 0f },
            "edge" => new Color(BoardSetup.SelectColor.R * shade, BoardSetup.SelectColor.G * shade, BoardSetup.SelectColor.B * shade),
            _ => BoardSetup.SelectColor,
        };
        Assert.Equal(want, c);
    }

    // The wash fills the face's rounded outline on the larger highlight plate: not its square corner, not the gap past its edge.
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.08f, true)]
    [InlineData(0.5f, 0.06f, false)]
    [InlineData(0.09f, 0.09f, false)]
    [InlineData(0.11f, 0.11f, true)]
    public void The_face_wash_covers_the_rounded_face_only(float u, float v, bool inside)
    {
        var c = PlatePattern.At(ShaderContract.FaceWashPattern, u, v, Vantor.Game.Level.Tile.HoverColor);
        Assert.Equal(inside ? Vantor.Game.Level.Tile.HoverColor : Vantor.Game.Level.Tile.HoverColor with { A = 0f }, c);
    }

    [Fact]
    public void Round_the_ring_the_selection_keeps_its_colour_and_the_hint_alternates_with_white()
    {
        var middleOfRing = PlatePattern.RingInset + (PlatePattern.RingWidth / 2);
        var selection = new HashSet<Color>();
        var hint = new List<Color>();
        for (var i = 0; i < 64; i++)
        {
            var (u, v) = RingPoint(i / 64f, middleOfRing);
            selection.Add(PlatePattern.At(ShaderContract.RingPattern, u, v, BoardSetup.SelectColor));
            hint.Add(PlatePattern.At(ShaderContract.DashedRingPattern, u, v, BoardSetup.FindColor));
        }

        Assert.Equal([BoardSetup.SelectColor], selection);
        var light = hint.Count(c => c == Color.White);
        Assert.True(light is >= 24 and <= 40 && hint.Count(c => c == BoardSetup.FindColor) == 64 - light, $"{light} of 64 points round the hint are white: not half");
        var changes = hint.Zip(hint.Skip(1)).Count(p => p.First != p.Second);
        Assert.True(changes >= PlatePattern.Dashes - 2, $"the hint ring changes colour {changes} times round");

        // Seen in grey too: the dashes differ in lightness, and the ring's edge from its colour.
        Assert.True(Contrast(Color.White, BoardSetup.FindColor) >= 4.5f, "the hint's dashes are too alike in lightness");
        var edge = PlatePattern.At(ShaderContract.RingPattern, PlatePattern.RingInset + (PlatePattern.RingEdge / 2), 0.5f, BoardSetup.SelectColor);
        Assert.True(Contrast(BoardSetup.SelectColor, edge) >= 2f, "the selection ring's edges are not darker than its colour");
    }

    [Fact]
    public void A_brick_top_is_stones_in_offset_courses_with_darker_joints()
    {
        var stone = BoardSetup.BrickTopColor;
        var joint = PlatePattern.At(ShaderContract.StonePattern, 0.5f, 0.25f, stone);
        var edge = PlatePattern.At(ShaderContract.StonePattern, 0.01f, 0.4f, stone);
        Assert.Equal(joint, edge);
        Assert.True(Luminance(joint) < Luminance(stone) * 0.7f, "the joints are not darker than the stones");

        // A joint halfway across the bottom course; the course above is offset by half a stone.
        var (_, _, bottom) = PlatePattern.Brick(0.5f, 0.125f);
        var (_, _, above) = PlatePattern.Brick(0.5f, 0.375f);
        Assert.True(bottom < PlatePattern.MortarHalfWidth && above > PlatePattern.MortarHalfWidth);
    }

    [WindowFact]
    public void The_shader_draws_each_plate_as_its_pattern_says()
    {
        var png = Path.Combine(folder, "plates.png");
        using (var run = VantorProcess.RunBench(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--bench-scene", SyntheticScenes.Plates, "--frames", "3", "--screenshot", png, "--data-dir", folder, "--width", "1280", "--height", "720"))
        {
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        using var shot = new Screenshot(png);
        var camera = SyntheticScenes.Build(SyntheticScenes.Plates, Services()).MainCamera!;
        var pixelsPerUnit = Height / camera.ViewHeight;
        var around = new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };
        Vector2 Pixel(Vector3 position, float u, float v)
        {
            var p = camera.WorldToViewportPoint(position + new Vector3((u - 0.5f) * SyntheticScenes.PlateSize, 0, (v - 0.5f) * SyntheticScenes.PlateSize));
            return new Vector2(p.X * Width, (1 - p.Y) * Height);
        }

        foreach (var (position, color, pattern) in SyntheticScenes.PlateSamples)
        {
            // A grid over the whole plate; for a ring, points round its middle (it is a few pixels wide).
            var ring = pattern is ShaderContract.RingPattern or ShaderContract.DashedRingPattern;
            var near = (ring ? 1.5f : 4f) / (SyntheticScenes.PlateSize * pixelsPerUnit);
            var points = ring
                ? Enumerable.Range(0, 96).Select(i => RingPoint(i / 96f, PlatePattern.RingInset + (PlatePattern.RingWidth / 2)))
                : Enumerable.Range(0, 17 * 17).Select(k => (0.02f + (0.96f * (k % 17) / 16), 0.02f + (0.96f * (k / 17) / 16)));
            var (checkedPoints, light, wrong) = (0, 0, new List<string>());
            foreach (var (u, v) in points)
            {
                var expected = PlatePattern.At(pattern, u, v, color);

                // Only where the pattern is the same a few pixels around: its edges are softened.
                if (around.Any(d => PlatePattern.At(pattern, u + (d.Item1 * near), v + (d.Item2 * near), color) != expected))
                {
                    continue;
                }

                var actual = shot.At(Pixel(position, u, v));
                checkedPoints++;
                light += expected != color ? 1 : 0;
                if (Screenshot.Distance(expected, actual) > 0.03f)
                {
                    wrong.Add($"({u:F2}, {v:F2}) expected {expected}, got {actual}");
                }
            }

            Assert.True(checkedPoints > (ring ? 40 : 120), $"pattern {pattern}: only {checkedPoints} points away from its edges");
            var plain = pattern is ShaderContract.PlainPattern or ShaderContract.RingPattern;
            Assert.True(plain ? light == 0 : light > checkedPoints / 5, $"pattern {pattern}: {light} of {checkedPoints} points off the plain colour");
            Assert.True(wrong.Count == 0, $"pattern {pattern} on {color}: {wrong.Count} of {checkedPoints} points differ, e.g. {string.Join("; ", wrong.Take(4))}");

            // Inside a ring the plate is clear: its middle shows what lies behind, as just beside the plate does.
            if (ring)
            {
                var inside = shot.At(Pixel(position, 0.5f, 0.5f));
                var beside = shot.At(Pixel(position, 0.5f, -0.08f));
                Assert.True(Screenshot.Distance(inside, beside) <= 0.04f, $"pattern {pattern}: the middle {inside} is not clear like beside the plate {beside}");
            }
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

    // A point on the square at that distance in from the plate's edge, a fraction t of the way round.
    private static (float U, float V) RingPoint(float t, float inFromEdge)
    {
        var (lo, hi) = (inFromEdge, 1f - inFromEdge);
        var side = (int)(t * 4);
        var f = (t * 4) - side;
        var along = 0.2f + (0.6f * f);
        return side switch
        {
            0 => (along, lo),
            1 => (hi, along),
            2 => (1f - along, hi),
            _ => (lo, 1f - along),
        };
    }

    // Relative luminance of an sRGB colour, and the contrast ratio of two.
    private static float Luminance(Color c)
    {
        static float Linear(float x) => x <= 0.04045f ? x / 12.92f : MathF.Pow((x + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }

    private static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static ServiceSet Services() =>
        ServiceSet.Build(platform: new RecordingPlatform { ScreenWidth = Width, ScreenHeight = Height });
}
