namespace Vantor.AtlasTool;

/// <summary>One pair of pictures of an atlas and how alike they look at tile size (0 = the same).</summary>
/// <remarks>
/// <paramref name="Glance"/> is the distance of the two pictures' mean colours (CIE ΔE / 100);
/// <paramref name="Coloured"/> says both are clearly coloured (not grey, black or white).
/// </remarks>
internal sealed record LikePair(int A, int B, double Colour, double Shape, double Distance, int Face = 0, double Glance = 1, bool Coloured = false)
{
    /// <summary>Whether the pair reads alike at tile size: close overall, or the same colour at a glance.</summary>
    public bool Alike(double limit = Likeness.Limit) => Distance < limit || SameColour;

    /// <summary>
    /// Both clearly coloured, their mean colours within <see cref="Likeness.GlanceLimit"/> and their
    /// shapes not far apart: a player scanning the board sees one colour (the blue whale, fish and
    /// jellyfish). Grey, black and white pictures are told apart by their pattern, which the
    /// overall distance weighs.
    /// </summary>
    public bool SameColour => Coloured && Glance < Likeness.GlanceLimit && Shape < Likeness.GlanceShape;
}

/// <summary>
/// How alike two atlas pictures look when drawn small: each 128 px cell is averaged down to
/// 32 px and laid over a light face, then compared by its colour histogram (the picture's own
/// pixels, 4 levels a channel, each colour shared between its nearest levels) and by its
/// lightness at 8 × 8, and by its mean colour (see <see cref="LikePair.SameColour"/>). Integer and double arithmetic only, so the figures are the same on
/// every machine.
/// </summary>
internal static class Likeness
{
    public const int Small = 32;

    /// <summary>
    /// Pairs closer than this read alike. Pairs of the pictures these sets replaced scored 0.17
    /// to 0.25 (sheep, rooster and swan; wolf and koala; deer and kangaroo); the closest pair of
    /// the committed sets scores 0.257 (elephant and rabbit of set 2, on the fifth theme's face).
    /// </summary>
    public const double Limit = 0.25;

    /// <summary>
    /// Mean colours closer than this (ΔE 6.5) read as one colour at a glance, for pictures both
    /// at least <see cref="GlanceChroma"/> coloured and of shapes under <see cref="GlanceShape"/> apart.
    /// </summary>
    public const double GlanceLimit = 0.065;
    public const double GlanceChroma = 20;
    public const double GlanceShape = 0.5;
    private const int ShapeSize = 8;
    private const int Levels = 4;

    /// <summary>The first theme's face, the lightest: pale pictures fade most on it.</summary>
    public static readonly (int R, int G, int B) FirstFace = (0xF7, 0xEE, 0xDC);

    /// <summary>The signature of one picture: its colour histogram and its lightness grid.</summary>
    internal sealed record Signature(double[] Histogram, double[] Lightness, (double L, double A, double B) Mean);

    /// <summary>Signature of the cell at (<paramref name="ox"/>, <paramref name="oy"/>) of a straight-alpha RGBA image.</summary>
    public static Signature Of(byte[] rgba, int width, int ox, int oy, int cell, (int R, int G, int B) face)
    {
        int step = cell / Small;
        var histogram = new double[Levels * Levels * Levels];
        var small = new double[Small * Small];
        double weight = 0;
        double lr = 0, lg = 0, lb = 0;
        for (int y = 0; y < Small; y++)
        {
            for (int x = 0; x < Small; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < step; dy++)
                {
                    int row = ((oy + y * step + dy) * width + ox + x * step) * 4;
                    for (int dx = 0; dx < step; dx++)
                    {
                        int p = row + dx * 4;
                        int alpha = rgba[p + 3];
                        r += rgba[p] * alpha;
                        g += rgba[p + 1] * alpha;
                        b += rgba[p + 2] * alpha;
                        a += alpha;
                    }
                }
                int n = step * step;
                double coverage = a / (255.0 * n);
                double pr = r / (255.0 * n), pg = g / (255.0 * n), pb = b / (255.0 * n);
                double cr = pr + face.R * (1 - coverage);
                double cg = pg + face.G * (1 - coverage);
                double cb = pb + face.B * (1 - coverage);
                small[y * Small + x] = 0.299 * cr + 0.587 * cg + 0.114 * cb;
                if (a > 0)
                {
                    // The picture's own colour, weighted by how much of the pixel it covers.
                    Spread(histogram, pr / coverage, pg / coverage, pb / coverage, coverage);
                    weight += coverage;
                    lr += Linear(pr / coverage) * coverage;
                    lg += Linear(pg / coverage) * coverage;
                    lb += Linear(pb / coverage) * coverage;
                }
            }
        }
        if (weight > 0)
        {
            for (int i = 0; i < histogram.Length; i++)
            {
                histogram[i] /= weight;
            }
        }

        int k = Small / ShapeSize;
        var lightness = new double[ShapeSize * ShapeSize];
        for (int y = 0; y < ShapeSize; y++)
        {
            for (int x = 0; x < ShapeSize; x++)
            {
                double s = 0;
                for (int dy = 0; dy < k; dy++)
                {
                    for (int dx = 0; dx < k; dx++)
                    {
                        s += small[(y * k + dy) * Small + x * k + dx];
                    }
                }
                lightness[y * ShapeSize + x] = s / (k * k * 255.0);
            }
        }
        var mean = weight > 0 ? Lab(lr / weight, lg / weight, lb / weight) : (100, 0, 0);
        return new Signature(histogram, lightness, mean);
    }

    /// <summary>Signatures of the first <paramref name="count"/> cells of an atlas (cell i at column i % columns, row i / columns).</summary>
    public static Signature[] OfAtlas(byte[] rgba, int width, int cell, int columns, int count, (int R, int G, int B) face) =>
        Enumerable.Range(0, count).Select(i => Of(rgba, width, i % columns * cell, i / columns * cell, cell, face)).ToArray();

    /// <summary>
    /// Colour: 1 − histogram intersection (0 same colours, 1 none shared). Shape: mean lightness
    /// difference, scaled ×4 so a typical unrelated pair scores about as high as on colour.
    /// Distance: the mean of the two.
    /// </summary>
    public static LikePair Compare(Signature[] s, int a, int b)
    {
        double common = 0;
        for (int i = 0; i < s[a].Histogram.Length; i++)
        {
            common += Math.Min(s[a].Histogram[i], s[b].Histogram[i]);
        }
        double colour = 1 - common;
        double diff = 0;
        for (int i = 0; i < s[a].Lightness.Length; i++)
        {
            diff += Math.Abs(s[a].Lightness[i] - s[b].Lightness[i]);
        }
        double shape = Math.Min(1, 4 * diff / s[a].Lightness.Length);
        var (ma, mb) = (s[a].Mean, s[b].Mean);
        double glance = Math.Sqrt(((ma.L - mb.L) * (ma.L - mb.L)) + ((ma.A - mb.A) * (ma.A - mb.A)) + ((ma.B - mb.B) * (ma.B - mb.B))) / 100;
        bool coloured = Chroma(ma) >= GlanceChroma && Chroma(mb) >= GlanceChroma;
        return new LikePair(a, b, colour, shape, (colour + shape) / 2, 0, glance, coloured);
    }

    /// <summary>
    /// Every pair as it reads on the face where it is most alike (signatures of the same pictures
    /// laid over each face, one array a face), the most alike first.
    /// </summary>
    public static List<LikePair> Pairs(IReadOnlyList<Signature[]> onFaces)
    {
        var worst = Pairs(onFaces[0]);
        for (int f = 1; f < onFaces.Count; f++)
        {
            var closer = Pairs(onFaces[f]).ToDictionary(p => (p.A, p.B));
            worst = worst.Select(p => closer[(p.A, p.B)] is { } q && (q.Distance < p.Distance || (q.SameColour && !p.SameColour)) ? q with { Face = f } : p).ToList();
        }
        return worst.OrderBy(p => p.Distance).ThenBy(p => p.A).ThenBy(p => p.B).ToList();
    }

    /// <summary>Every pair, the most alike first (ties by index, so the order is fixed).</summary>
    public static List<LikePair> Pairs(Signature[] s)
    {
        var pairs = new List<LikePair>();
        for (int a = 0; a < s.Length; a++)
        {
            for (int b = a + 1; b < s.Length; b++)
            {
                pairs.Add(Compare(s, a, b));
            }
        }
        return pairs.OrderBy(p => p.Distance).ThenBy(p => p.A).ThenBy(p => p.B).ToList();
    }

    // Adds a colour to the histogram shared out between the 8 nearest bin centres (0, 85, 170,
    // 255 a channel), so two close colours on either side of a bin edge still count as alike.
    private static void Spread(double[] histogram, double r, double g, double b, double weight)
    {
        var (r0, rf) = Split(r);
        var (g0, gf) = Split(g);
        var (b0, bf) = Split(b);
        for (int i = 0; i < 8; i++)
        {
            int dr = i & 1, dg = (i >> 1) & 1, db = (i >> 2) & 1;
            double w = (dr == 1 ? rf : 1 - rf) * (dg == 1 ? gf : 1 - gf) * (db == 1 ? bf : 1 - bf);
            if (w > 0)
            {
                histogram[((r0 + dr) * Levels + g0 + dg) * Levels + b0 + db] += w * weight;
            }
        }
    }

    private static double Chroma((double L, double A, double B) lab) => Math.Sqrt((lab.A * lab.A) + (lab.B * lab.B));

    // sRGB 0..255 to linear light 0..1.
    private static double Linear(double v)
    {
        double c = Math.Clamp(v, 0, 255) / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    // Linear sRGB to CIE L*a*b* (D65).
    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        double x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        double y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        double z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static (int Low, double Fraction) Split(double v)
    {
        double t = Math.Clamp(v, 0, 255) * (Levels - 1) / 255.0;
        int low = Math.Min((int)t, Levels - 2);
        return (low, t - low);
    }
}
