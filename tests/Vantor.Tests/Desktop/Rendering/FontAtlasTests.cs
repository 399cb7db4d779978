/*
 * Checks that glyphs are packed without overlap and that their bitmaps arrive whole in the font
 * atlas. The first theory tests GlyphPacker on sizes alone. The second plays a headless game
 * through its screens, collects the glyph sets their texts call for, and passes each set to
 * CheckAtlas, which rasterises it with raylib, builds the atlas and compares it pixel by pixel.
 * Raylib's images are native memory, so CheckAtlas has to free them itself.
 */
using Raylib_cs;
using Vantor.Desktop;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Desktop.Rendering;

public sealed unsafe class FontAtlasTests
{
    /// <summary>
    /// The sets include a glyph of no size, no glyphs at all, and very thin or flat ones. The set
    /// of 330 mixes widths of 30 to 89 with heights of 100 to 159, and the last has 95 equal
    /// glyphs.
    /// </summary>
    public static TheoryData<(int Width, int Height)[]> GlyphSets => new()
    {
        // A display size's first sets: the space and one digit, glyphs taller than the pixel size.
        new[] { (38, 128), (70, 131) },
        new[] { (29, 96), (52, 99) },
        new[] { (0, 0) },
        Array.Empty<(int, int)>(),
        new[] { (0, 0), (1, 1), (0, 40), (40, 0), (200, 3), (3, 200) },
        Enumerable.Range(0, 330).Select(i => (30 + (i * 7 % 60), 100 + (i * 13 % 60))).ToArray(),
        Enumerable.Range(0, 95).Select(_ => (9, 16)).ToArray(),
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Every_glyph_gets_its_own_padded_place_inside_a_power_of_two_atlas((int Width, int Height)[] sizes)
    {
        const int padding = 4;
        var layout = GlyphPacker.Pack(sizes, padding);
        Assert.True(IsPowerOfTwo(layout.Width) && IsPowerOfTwo(layout.Height), $"{layout.Width}×{layout.Height}");
        // A position is the glyph's own corner inside its padding, so the cell starts 4 pixels
        // before it and is 8 larger each way: 38 × 128 becomes 46 × 136. A glyph of no size still
        // takes 8 × 8.
        var cells = sizes.Select((s, i) => (X: layout.Positions[i].X - padding, Y: layout.Positions[i].Y - padding, W: s.Width + (2 * padding), H: s.Height + (2 * padding))).ToArray();
        for (var i = 0; i < cells.Length; i++)
        {
            var a = cells[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= layout.Width && a.Y + a.H <= layout.Height, $"glyph {i} at {a} is outside {layout.Width}×{layout.Height}");
            for (var j = i + 1; j < cells.Length; j++)
            {
                var b = cells[j];
                // The comparisons are strict, so cells may share an edge. Starting j after i tests
                // each pair once.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"glyphs {i} {a} and {j} {b} overlap");
            }
        }

        // No more than four times the space the glyphs, or the largest of them, take (a power of two each way).
        var used = Math.Max(cells.Sum(c => (long)c.W * c.H), cells.Length == 0 ? 1 : cells.Max(c => (long)c.W) * cells.Max(c => c.H));
        // In the first set the cells take 6256 + 10842 = 17098 pixels, so the limit is 68392: 256
        // × 256 passes and 512 × 256 would not. With no glyphs, used is 1 and the atlas may have
        // at most 4 pixels.
        Assert.True((long)layout.Width * layout.Height <= used * 4, $"{layout.Width}×{layout.Height} for {used} px");
    }

    /// <summary>
    /// Every text the screens show, at 1×, 3× and 6× the reference size (6× is an 8K screen),
    /// gathered as the renderer asks for its fonts: each font's glyph set, as it grows, is
    /// rasterised and packed, and every glyph's bitmap must be found whole at its rectangle.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void Every_glyph_of_every_screen_text_is_in_its_atlas(int scale)
    {
        // sets keeps the latest glyphs of each font, while built keeps every stage of growth,
        // because each stage is an atlas of its own to check.
        var sets = new Dictionary<(bool Bold, int Size), int[]>();
        var built = new List<(bool Bold, int Size, int[] Glyphs)>();
        var texts = 0;
        using (var game = new HeadlessGame(SqliteStores.Open, 5, options: new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, width: 1280 * scale, height: 720 * scale))
        {
            void Gather()
            {
                var canvas = game.Scene.Canvas!;
                canvas.UpdateLayout();
                foreach (var n in canvas.Tree.Refresh())
                {
                    // Passes over what puts no glyph on the screen: nodes that are culled, fully
                    // transparent or without text.
                    if (n.RectTransform is null || n.Culled || n.Alpha <= 0 || n.Object.GetComponent<Text>() is not { } text || text.Value.Length == 0)
                    {
                        continue;
                    }

                    // An 18 unit text at scale factor 3 and node scale 1 is 54 pixels tall. Bucket
                    // then turns this into the size the font is kept under, so texts of near sizes
                    // can share a set.
                    var pixels = text.FontSize * canvas.ScaleFactor * n.Scale.Y;
                    if (pixels < 1)
                    {
                        continue;
                    }

                    texts++;
                    var key = (text.Bold, FontCache.Bucket(pixels));
                    // A font not met before passes null and starts from its first glyphs. A null
                    // result means the set already serves the text, so only growth is recorded.
                    var grown = FontCache.Glyphs(sets.GetValueOrDefault(key), text.Value, FontCache.Supported, FontCache.FirstGlyphs(key.Item2));
                    if (grown is not null)
                    {
                        sets[key] = grown;
                        built.Add((key.Bold, key.Item2, grown));
                    }
                }
            }

            // Gathers after every quarter second instead of once at the end, so texts shown only
            // for a moment are caught too. The default 1.5 seconds gives six looks.
            void Step(Action act, double seconds = 1.5)
            {
                act();
                for (var t = 0.0; t < seconds; t += 0.25)
                {
                    game.Wait(0.25);
                    Gather();
                }
            }

            // The order matters, as each press needs the screen that the one before it opened. The
            // new and quit questions are cancelled so that the same level can go on to be solved.
            // The checks for win and lose prove that the walk really got there.
            Step(() => game.Frames(2));
            Step(() => game.Press("play"));
            Step(() => game.Select(1));
            Step(() => game.Press("pause"));
            Step(() => game.Press("new"));
            Step(() => game.Press("new-cancel"));
            Step(() => game.Press("quit"));
            Step(() => game.Press("quit-cancel"));
            Step(() => game.Press("resume"));
            Step(() => game.Solve(), 4);
            Assert.Contains("win", game.Screens.Shown());
            Step(() => Assert.True(game.Press("next"), "no Next on the win panel"), 2);
            Step(() => MainCanvas.Main.lostScript.GameOver(), 3);
            Assert.Contains("lose", game.Screens.Shown());
        }

        // Without this, a walk that showed hardly any text would pass with nothing checked.
        Assert.True(texts > 100 && built.Count > 4, $"only {texts} texts in {built.Count} fonts were seen");
        var fontFile = File.ReadAllBytes(Path.Combine(AssetFolder.Locate(), FontCache.BoldFile));
        foreach (var (bold, size, glyphs) in built)
        {
            var file = bold ? fontFile : File.ReadAllBytes(Path.Combine(AssetFolder.Locate(), FontCache.RegularFile));
            CheckAtlas(file, size, glyphs, $"{(bold ? "bold" : "regular")} {size} px at {scale}×");
        }
    }

    private static void CheckAtlas(byte[] file, int size, int[] codepoints, string what)
    {
        const int padding = PreparedPictures.GlyphPadding;
        // Pins both arrays, since raylib reads them through raw pointers and the garbage collector
        // must not move them meanwhile.
        fixed (byte* bytes = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, file.Length, size, points, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, what);
            var atlas = PreparedPictures.BuildAtlas(glyphs, codepoints.Length, padding, out var recs);
            try
            {
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
                var pixels = (byte*)atlas.Data;
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var image = glyphs[i].Image;
                    var r = recs[i];
                    var glyph = $"'{char.ConvertFromUtf32(codepoints[i])}' of {what}";
                    Assert.Equal(codepoints[i], glyphs[i].Value);
                    Assert.True(r.Width == image.Width && r.Height == image.Height, $"{glyph}: rectangle {r.Width}×{r.Height}, bitmap {image.Width}×{image.Height}");
                    // The rectangle leaves out the padding, so there must be room for it on all
                    // four sides.
                    Assert.True(r.X >= padding && r.Y >= padding && r.X + r.Width + padding <= atlas.Width && r.Y + r.Height + padding <= atlas.Height, $"{glyph} at {r.X},{r.Y} is outside {atlas.Width}×{atlas.Height}");
                    var source = (byte*)image.Data;
                    for (var y = 0; y < image.Height; y++)
                    {
                        for (var x = 0; x < image.Width; x++)
                        {
                            // Each atlas pixel is two bytes, grey then alpha. With the rectangle
                            // at 4, 4 in an atlas 256 wide, pixel 1, 2 of the glyph is at ((4 + 2)
                            // × 256 + 4 + 1) × 2 = 3082. Grey must be 255 throughout, and alpha
                            // must equal the one byte of the glyph's bitmap.
                            var at = ((((int)r.Y + y) * atlas.Width) + (int)r.X + x) * 2;
                            if (pixels[at] != 255 || pixels[at + 1] != source[(y * image.Width) + x])
                            {
                                Assert.Fail($"{glyph}: pixel {x},{y} differs in the atlas");
                            }
                        }
                    }
                }
            }
            finally
            {
                // Runs after a failed check as well. The atlas, the rectangles and the glyph data
                // are separate allocations, each with its own call to free it.
                Raylib.UnloadImage(atlas);
                Raylib.MemFree(recs);
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    /// <summary>
    /// Taking one away flips the lowest set bit and those below it, so only a power of two leaves
    /// nothing: 64 &amp; 63 is 0, but 96 &amp; 95 is 64. Zero would pass that test and is ruled out
    /// first.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
