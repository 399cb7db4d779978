using System.Numerics;
using Vantor.Desktop.Bench;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Desktop.Window;

namespace Vantor.Tests.Desktop.Rendering;

/// <summary>
/// The plate patterns: the hint tells itself from the selection without colour, and the shader
/// draws what <see cref="PlatePattern.At"/> says, checked on a screenshot of the plates scene.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlatePatternTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-plates-").FullName;

    public PlatePatternTests(XvfbDisplay display) => this.display = display;

    [Fact]
    public void Seen_in_grey_the_hint_has_two_distinct_bands_and_the_plain_selection_is_lighter_than_both()
    {
        var dark = PlatePattern.At(BoardSetup.StripePattern, 0.5f, 0.5f, BoardSetup.FindColor);
        var light = PlatePattern.At(BoardSetup.StripePattern, 0.5f + (0.5f / PlatePattern.StripeFrequency), 0.5f, BoardSetup.FindColor);
        var selection = PlatePattern.At(BoardSetup.PlainPattern, 0.3f, 0.7f, BoardSetup.SelectColor);

        Assert.Equal(BoardSetup.FindColor, dark);
        Assert.True(Contrast(light, dark) >= 2f, $"the hint's bands {light} and {dark} are too alike in lightness: contrast {Contrast(light, dark):F2}");
        Assert.True(Luminance(selection) > Luminance(light), $"the selection {selection} is not lighter than the hint's light band {light}");
        Assert.Equal(selection, PlatePattern.At(BoardSetup.PlainPattern, 0.9f, 0.1f, BoardSetup.SelectColor));
    }

    [Fact]
    public void A_brick_top_is_stones_in_offset_courses_with_darker_joints()
    {
        var stone = BoardSetup.BrickTopColor;
        var joint = PlatePattern.At(BoardSetup.StonePattern, 0.5f, 0.25f, stone);
        var edge = PlatePattern.At(BoardSetup.StonePattern, 0.01f, 0.4f, stone);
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
        using (var run = VantorProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--bench-scene", SyntheticScenes.Plates, "--frames", "3", "--screenshot", png, "--data-dir", folder, "--width", "1280", "--height", "720"))
        {
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        using var shot = new Screenshot(png);
        var camera = SyntheticScenes.Build(SyntheticScenes.Plates, Services()).MainCamera!;
        var pixelsPerUnit = Height / camera.ViewHeight;
        var near = 4f / (SyntheticScenes.PlateSize * pixelsPerUnit);
        var around = new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };
        foreach (var (position, color, pattern) in SyntheticScenes.PlateSamples)
        {
            var (checkedPoints, light, wrong) = (0, 0, new List<string>());
            for (var j = 0; j <= 16; j++)
            {
                for (var i = 0; i <= 16; i++)
                {
                    var (u, v) = (0.02f + (0.96f * i / 16), 0.02f + (0.96f * j / 16));
                    var expected = PlatePattern.At(pattern, u, v, color);

                    // Only where the pattern is the same 4 pixels around: its edges are softened.
                    if (around.Any(d => PlatePattern.At(pattern, u + (d.Item1 * near), v + (d.Item2 * near), color) != expected))
                    {
                        continue;
                    }

                    var world = position + new Vector3((u - 0.5f) * SyntheticScenes.PlateSize, 0, (v - 0.5f) * SyntheticScenes.PlateSize);
                    var p = camera.WorldToViewportPoint(world);
                    var actual = shot.At(new Vector2(p.X * Width, (1 - p.Y) * Height));
                    checkedPoints++;
                    light += expected != color ? 1 : 0;
                    if (Screenshot.Distance(expected, actual) > 0.03f)
                    {
                        wrong.Add($"({u:F2}, {v:F2}) expected {expected}, got {actual}");
                    }
                }
            }

            Assert.True(checkedPoints > 120, $"pattern {pattern}: only {checkedPoints} points away from its edges");
            Assert.True(pattern == BoardSetup.PlainPattern ? light == 0 : light > checkedPoints / 5, $"pattern {pattern}: {light} of {checkedPoints} points off the plain colour");
            Assert.True(wrong.Count == 0, $"pattern {pattern} on {color}: {wrong.Count} of {checkedPoints} points differ, e.g. {string.Join("; ", wrong.Take(4))}");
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
