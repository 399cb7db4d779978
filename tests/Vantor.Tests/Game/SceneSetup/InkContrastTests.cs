using System.Globalization;
using System.Text;
using Raylib_cs;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;
using Xunit.Abstractions;
using Color = Vantor.Engine.Color;
using Image = Vantor.Engine.Image;
using Transform = Vantor.Engine.Transform;

namespace Vantor.Tests.Game.SceneSetup;

/// <summary>
/// Texts and icons stand out from what they are drawn on: every one of every screen, on
/// the plates the game builds, in each of the five themes.
/// </summary>
public sealed class InkContrastTests
{
    private static readonly Dictionary<string, Color[,]> Sheets = new(StringComparer.Ordinal);

    private readonly ITestOutputHelper output;

    public InkContrastTests(ITestOutputHelper output) => this.output = output;

    // Pairs with published ratios: black on white, #777 on white (just below AA), #595959 on white (7:1).
    [Theory]
    [InlineData(0x000000, 0xFFFFFF, 21f)]
    [InlineData(0x777777, 0xFFFFFF, 4.48f)]
    [InlineData(0x595959, 0xFFFFFF, 7f)]
    [InlineData(0xE07A2E, 0xE07A2E, 1f)]
    public void The_ratio_is_the_WCAG_one(int a, int b, float ratio)
    {
        Assert.Equal(ratio, InkContrast.Ratio(Hex(a), Hex(b)), 0.02f);
        Assert.Equal(ratio, InkContrast.Ratio(Hex(b), Hex(a)), 0.02f);
    }

    [Fact]
    public void Captions_are_light_on_dark_plates_and_dark_on_light_ones()
    {
        foreach (var (plate, light) in new[]
        {
            (ScreenValues.Quiet, true),
            (ScreenValues.Dialog, true),
            (Color.Black, true),
            (ScreenValues.Primary, false),
            (ScreenValues.Secondary, false),
            (Color.White, false),
        })
        {
            Assert.Equal(light ? ScreenValues.TextLight : ScreenValues.ButtonText, InkContrast.On(plate));
        }

        // The slate plate of the home screen's Exit button.
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);
        var exit = Map().Buttons.Single(b => b.Name == "exit").Button;
        Assert.Equal(ScreenValues.TextLight, exit.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!.Color);
    }

    [Fact]
    public void Every_text_and_icon_of_every_screen_stands_out_in_every_theme()
    {
        using var game = new HeadlessGame(SqliteStores.Open, options: new GameOptions { StartLevel = 1 });
        game.Frames(2);
        var map = Map();
        var hud = MainCanvas.Main.inGameScript;
        var rows = new List<Row>();
        for (var theme = 0; theme < ThemeValues.Count; theme++)
        {
            hud.SwitchBg(true);
            // Every panel under the canvas, by the name the screen map gives it: the toast's too.
            foreach (var panel in MainCanvas.Main.Transform.Children.Select(c => c.GameObject))
            {
                var screen = map.Panels.FirstOrDefault(p => p.Panel == panel).Name ?? panel.Name;
                foreach (var node in Tree(panel.Transform))
                {
                    // Texts filled in later (the toast's) count too.
                    if (node.GameObject.GetComponent<Text>() is { } text)
                    {
                        rows.Add(Measure(screen, hud.Theme, node, text.Color, InkContrast.Text, text.Value.Length > 0 ? text.Value : "(empty)"));
                    }
                    else if (node.GameObject.GetComponent<Image>() is { } icon && IsIcon(icon) && icon.Texture!.Name is var name)
                    {
                        rows.Add(Measure(screen, hud.Theme, node, icon.Color, InkContrast.Graphic, name));
                    }
                }
            }
        }

        // One line per element and ratio, with the themes it holds in; the weakest first.
        var table = new StringBuilder("screen | element | e.g. | themes | ink | worst ratio | least\n");
        foreach (var g in rows.GroupBy(r => (r.Screen, Node: r.What.StartsWith("icon/", StringComparison.Ordinal) ? r.What : r.Node, r.Ink, Ratio: MathF.Round(r.Ratio, 2), r.Least)).OrderBy(g => g.Key.Ratio))
        {
            var themes = string.Join(",", g.Select(r => r.Theme).Distinct().Order());
            table.Append(CultureInfo.InvariantCulture, $"{g.Key.Screen} | {g.Key.Node} | {g.First().What} | {themes} | {g.Key.Ink} | {g.Key.Ratio:F2} | {g.Key.Least}\n");
        }

        output.WriteLine(table.ToString());
        Assert.Contains(rows, r => r.Screen == "hud" && r.What == "icon/hint");
        Assert.Contains(rows, r => r.Screen == "select" && r.What.StartsWith("LEVEL", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Node == "Toast Text");
        var failing = rows.Where(r => r.Ratio < r.Least).ToList();
        Assert.True(failing.Count == 0, $"{failing.Count} of {rows.Count} below the least ratio:\n"
            + string.Join('\n', failing.Select(r => $"{r.Screen} | theme {r.Theme} | {r.What} | {r.Ratio:F2} < {r.Least}")));
    }

    private sealed record Row(string Screen, int Theme, string Node, string What, string Ink, float Ratio, float Least);

    private static Row Measure(string screen, int theme, Transform node, Color ink, float least, string what)
    {
        var worst = Behind(node, theme).Min(c => InkContrast.Ratio(ink, c));
        return new Row(screen, theme, node.GameObject.Name, what, $"{ink.R:F2},{ink.G:F2},{ink.B:F2}", worst, least);
    }

    /// <summary>
    /// The colours an element is drawn on: its ancestors' images from the nearest opaque one
    /// outwards, the translucent ones laid over it; a picture plate gives every opaque pixel under
    /// the element; with no opaque plate, the theme's backdrop colours lie beneath.
    /// </summary>
    private static IEnumerable<Color> Behind(Transform node, int theme)
    {
        var layers = new List<(Image Image, Transform At)>();
        IEnumerable<Color> under = [ThemeValues.cFront[theme], ThemeValues.cLeft[theme], ThemeValues.cMidle[theme]];
        for (var t = node.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Image>() is not { Enabled: true } image || image.Color.A <= 0 || IsIcon(image))
            {
                continue;
            }

            if (image.Color.A < 1)
            {
                layers.Add((image, t));
                continue;
            }

            under = image.Texture is { } picture ? Pixels(picture, image.Color, Within(node, t)) : [image.Color];
            break;
        }

        foreach (var (image, _) in Enumerable.Reverse(layers))
        {
            under = under.Select(c => InkContrast.Over(image.Color, c)).ToList();
        }

        return under;
    }

    // The element's rectangle as fractions of the plate's, x right and y down (as in the picture).
    private static (float X0, float Y0, float X1, float Y1) Within(Transform node, Transform plate)
    {
        var e = node.GameObject.GetComponent<RectTransform>()!.WorldRect();
        var p = plate.GameObject.GetComponent<RectTransform>()!.WorldRect();
        float Fx(float x) => Math.Clamp((x - p.X) / p.Width, 0, 1);
        float Fy(float y) => Math.Clamp(1 - ((y - p.Y) / p.Height), 0, 1);
        return (Fx(e.X), Fy(e.Y + e.Height), Fx(e.X + e.Width), Fy(e.Y));
    }

    private static List<Color> Pixels(Texture picture, Color tint, (float X0, float Y0, float X1, float Y1) f)
    {
        var sheet = Sheet(picture.Source);
        var colours = new List<Color>();
        for (var y = picture.Y + (int)(f.Y0 * picture.Height); y < picture.Y + (int)MathF.Ceiling(f.Y1 * picture.Height); y++)
        {
            for (var x = picture.X + (int)(f.X0 * picture.Width); x < picture.X + (int)MathF.Ceiling(f.X1 * picture.Width); x++)
            {
                var c = sheet[x, y];
                if (c.A >= 1f)
                {
                    colours.Add(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B));
                }
            }
        }

        Assert.True(colours.Count > 0, $"{picture.Name}: no opaque pixel under the element");
        return colours;
    }

    // A picture sheet of the assets folder, read once.
    private static Color[,] Sheet(string file)
    {
        lock (Sheets)
        {
            if (Sheets.TryGetValue(file, out var known))
            {
                return known;
            }

            var image = Raylib.LoadImage(Path.Combine(RepoFiles.Root(), "assets", file));
            try
            {
                Assert.True(image.Width > 0, $"cannot read {file}");
                var px = new Color[image.Width, image.Height];
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        px[x, y] = Color.FromBytes(c.R, c.G, c.B, c.A);
                    }
                }

                Sheets[file] = px;
                return px;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    // A glyph (a star lies on its empty slot): never a plate.
    private static bool IsIcon(Image image) => image.Texture?.Name.StartsWith("icon/", StringComparison.Ordinal) == true;

    private static IEnumerable<Transform> Tree(Transform t) => t.Children.SelectMany(c => Tree(c).Prepend(c));

    private static ScreenMap Map() => MainCanvas.Main.GameObject.GetComponent<ScreenMap>()!;

    private static Color Hex(int v) => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
