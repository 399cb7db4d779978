namespace Vantor.Desktop.Rendering;

/// <summary>
/// Places glyph bitmaps in a font atlas: rows (shelves) of glyphs, tallest first, each glyph
/// with <c>padding</c> clear pixels on every side, in the smallest power-of-two atlas that
/// holds them all. Every glyph is placed whatever its size (a glyph taller than the font's
/// pixel size, an empty one); nothing is written outside the atlas.
/// </summary>
public static class GlyphPacker
{
    /// <summary>Where each glyph's bitmap goes (its top-left corner, inside its padding) and the atlas size.</summary>
    public readonly record struct Layout(int Width, int Height, (int X, int Y)[] Positions);

    public static Layout Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        var count = sizes.Length;
        var cells = new (int W, int H)[count];
        long area = 0;
        var widest = 1;
        var tallest = 1;
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            ArgumentOutOfRangeException.ThrowIfNegative(w);
            ArgumentOutOfRangeException.ThrowIfNegative(h);
            cells[i] = (w + (2 * padding), h + (2 * padding));
            area += (long)cells[i].W * cells[i].H;
            widest = Math.Max(widest, cells[i].W);
            tallest = Math.Max(tallest, cells[i].H);
        }

        // Tallest first keeps each shelf's height close to what its glyphs need.
        var order = Enumerable.Range(0, count).OrderByDescending(i => cells[i].H).ThenByDescending(i => cells[i].W).ToArray();
        var width = PowerOfTwo(Math.Max(widest, (int)Math.Min(int.MaxValue / 2, Math.Ceiling(Math.Sqrt(area)))));
        var positions = new (int X, int Y)[count];
        while (true)
        {
            var height = Shelves(cells, order, width, padding, positions);
            var atlasHeight = PowerOfTwo(Math.Max(height, tallest));

            // A wide, short atlas is fine; a tall, narrow one is retried one width up.
            if (atlasHeight <= width * 2 || width >= 1 << 30)
            {
                return new Layout(width, atlasHeight, positions);
            }

            width *= 2;
        }
    }

    // Fills rows left to right; returns the height used.
    private static int Shelves((int W, int H)[] cells, int[] order, int width, int padding, (int X, int Y)[] positions)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = cells[i];
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }

            positions[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        return y + shelf;
    }

    private static int PowerOfTwo(int n)
    {
        var p = 1;
        while (p < n)
        {
            p *= 2;
        }

        return p;
    }
}
