using System.Globalization;
using Raylib_cs;
using Vantor.AtlasTool;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Support;

namespace Vantor.Tests.Tools;

/// <summary>The pictures of each set read apart at tile size, by the atlas tool's own measure.</summary>
public sealed class AtlasLikenessTests
{
    [Theory]
    [InlineData(BoardSetup.Set1Atlas)]
    [InlineData(BoardSetup.Set2Atlas)]
    public void No_two_pictures_of_a_set_read_alike_at_32_px(string atlas)
    {
        var (rgba, width) = Load(Path.Combine(RepoFiles.Root(), "assets", atlas));
        var names = File.ReadAllLines(Path.Combine(RepoFiles.Root(), "assets", "animals", "names.txt"))
            .Where(l => l.Length > 0).Select(l => l.Split('\t')[1]).ToArray();
        Assert.Equal(BoardSetup.AnimalCount, names.Length);

        // On every theme's face: the pair counts where it is most alike.
        var onFaces = Enumerable.Range(0, ThemeValues.Count)
            .Select(theme => Likeness.OfAtlas(rgba, width, BoardSetup.AtlasCell, BoardSetup.AtlasColumns, names.Length, Bytes(RepoFiles.FaceColour(theme))))
            .ToList();
        var close = Likeness.Pairs(onFaces).Where(p => p.Alike())
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{names[p.A]} / {names[p.B]} {p.Distance:0.000} (mean colours {p.Glance:0.000} apart) on theme {p.Face}"))
            .ToList();
        Assert.True(close.Count == 0, $"{atlas}: pictures that read alike at 32 px (limit {Likeness.Limit}, or one colour at a glance): {string.Join(", ", close)}");
    }

    [Fact]
    public void The_measure_finds_a_picture_alike_to_itself_moved_a_little()
    {
        // A measure that scored every pair far apart would let any look-alike through.
        var (rgba, width) = Load(Path.Combine(RepoFiles.Root(), "assets", BoardSetup.Set1Atlas));
        const int cell = BoardSetup.AtlasCell;
        var moved = new byte[cell * 2 * cell * 4];
        for (var y = 0; y < cell; y++)
        {
            Buffer.BlockCopy(rgba, y * width * 4, moved, y * cell * 2 * 4, cell * 4);
            if (y + 3 < cell)
            {
                // The same picture 3 px lower and 4 px to the right, in the second cell.
                Buffer.BlockCopy(rgba, y * width * 4, moved, (((y + 3) * cell * 2) + cell + 4) * 4, (cell - 4) * 4);
            }
        }

        var signatures = Likeness.OfAtlas(moved, cell * 2, cell, 2, 2, Likeness.FirstFace);
        var pair = Likeness.Compare(signatures, 0, 1);
        Assert.True(pair.Distance < Likeness.Limit, $"distance {pair.Distance:0.000} between a picture and itself moved by 4 px");
    }

    // A disc in stripes of a light and a dark colour beside a plain disc: the stripes are too thin
    // for the shape grid and too far apart in colour for the histogram, so only the mean colour
    // tells whether the two read as one colour from afar (grey ones are told apart by pattern).
    [Theory]
    [InlineData(150, 200, 250, 20, 60, 150, 109, 151, 208, true)]
    [InlineData(150, 200, 250, 20, 60, 150, 230, 140, 40, false)]
    [InlineData(200, 200, 200, 40, 40, 40, 149, 149, 149, false)]
    public void Pictures_of_one_colour_at_a_glance_read_alike_though_their_colours_differ_up_close(
        int r1, int g1, int b1, int r2, int g2, int b2, int r, int g, int b, bool alike)
    {
        const int cell = BoardSetup.AtlasCell;
        var rgba = new byte[cell * 2 * cell * 4];
        for (var y = 0; y < cell; y++)
        {
            for (var x = 0; x < cell; x++)
            {
                if (((x - 64) * (x - 64)) + ((y - 64) * (y - 64)) > 50 * 50)
                {
                    continue;
                }

                var striped = (y / 8) % 2 == 0 ? (r1, g1, b1) : (r2, g2, b2);
                Put(rgba, cell * 2, x, y, striped);
                Put(rgba, cell * 2, x + cell, y, (r, g, b));
            }
        }

        var pair = Likeness.Compare(Likeness.OfAtlas(rgba, cell * 2, cell, 2, 2, Likeness.FirstFace), 0, 1);
        Assert.True(pair.Distance >= Likeness.Limit, $"overall distance {pair.Distance:0.000}: the fixture should only be caught by its colour");
        Assert.True(pair.Alike() == alike, $"mean colours {pair.Glance:0.000} apart, coloured {pair.Coloured}, shape {pair.Shape:0.000}");
    }

    private static void Put(byte[] rgba, int width, int x, int y, (int R, int G, int B) c)
    {
        var i = ((y * width) + x) * 4;
        (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)c.R, (byte)c.G, (byte)c.B, 255);
    }

    private static (int R, int G, int B) Bytes(Vantor.Engine.Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    private static (byte[] Rgba, int Width) Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a readable PNG");
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var i = ((y * image.Width) + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            }

            return (rgba, image.Width);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
