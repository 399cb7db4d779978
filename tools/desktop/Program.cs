/*
 * Draws an icon as one SVG, rasterises it to PNGs and an .ico, and inspects finished pictures and
 * executables. Main picks Build, Compare or PeReport from the shape of the arguments and returns
 * its exit code. Build takes a colour and an animal file name from two tables, lets Svg compose
 * the text, writes it, then loads that same text and draws it at each size, keeping the PNG bytes
 * for reuse in the .ico. Helpers report bad input by throwing InvalidDataException, which Main
 * turns into a message and exit code 1.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;
using Svg.Skia;

namespace Vantor.IconTool;

/// <summary>
/// The desktop icon, drawn from the game's own art: a tile as the board shows it (theme 0's face
/// on a darker side) with the first animal of picture set 1 on top, all of it vector shapes: the
/// face is drawn as the UI sheets draw it, the animal is its Twemoji SVG. The PNGs and the .ico
/// are that SVG rasterised.
///   build ATLAS_SOURCES THEMES ANIMALS OUTDIR   writes the SVG, icons/N.png and vantor.ico
///   compare FILE_A FILE_B                       exits 1 unless the two PNGs have the same size and RGBA pixels
///   pe FILE.exe                                 prints the icon sizes and the version a Windows program carries
/// </summary>
public static class Program
{
    /// <summary>
    /// Used both for the file written to OUTDIR and in the closing message.
    /// </summary>
    public const string SvgName = "com.kelvadine.vantor.svg";
    /// <summary>
    /// Side of the SVG's square view box. Rasterise divides by it, so the tile's measures below are
    /// in these units whatever the output size.
    /// </summary>
    private const int Size = 256;

    /// <summary>The PNG sizes (the hicolor theme's) and the ones the Windows .ico carries.</summary>
    public static readonly int[] PngSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
    /// <summary>
    /// Build looks up the PNG bytes of each of these sizes while writing the .ico, so it rasterises
    /// the union of both lists; a size added here alone still gets its PNG bytes, but no file in
    /// icons.
    /// </summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    // The tile: its top plate and, 18 px lower, its side in a darker shade of the face.
    private const float Left = 24, Top = 14, Width = 208, Height = 210, Depth = 18, Radius = 34;
    /// <summary>
    /// Side of the square the animal's longer edge is scaled to; Svg centres that square on the top
    /// plate, not on the whole tile with its side.
    /// </summary>
    private const float AnimalSize = 156;

    // The face is drawn in a 128-unit cell, as in the UI sheets, and stretched over the plate.
    private const float Cell = 128;

    // The dark line round the animal, as on the atlas cells: 3.5 px beyond the edge where the
    // picture fills 112 px.
    private const string OutlineColour = "#3a3036";
    /// <summary>
    /// Applied to the group that holds the outline, so overlapping strokes of the animal's paths
    /// blend as one layer and do not darken each other.
    /// </summary>
    private const float OutlineOpacity = 200 / 255f;
    /// <summary>
    /// 0.03125 of the animal's size, so the line keeps its proportion when AnimalSize changes.
    /// </summary>
    private const float OutlineShare = 3.5f / 112f;

    /// <summary>
    /// The list patterns demand the exact number of arguments, so a missing or extra one ends in
    /// Usage. Exit codes are 0 for success, 1 for a failure or a difference, and 64 for wrong
    /// usage. Exceptions outside the three filtered kinds are not caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["build", var sources, var themes, var animals, var outDir] => Build(sources, themes, animals, outDir),
                ["compare", var a, var b] => Compare(a, b),
                ["pe", var exe] => PeReport(exe),
                _ => Usage(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine("icon: " + e.Message);
            return 1;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: IconTool build NODE_MODULES THEMES.tsv ANIMALS.tsv OUTDIR | compare A.png B.png | pe FILE.exe");
        return 64;
    }

    private static int Build(string nodeModules, string themes, string animals, string outDir)
    {
        // Both table lookups and the animal file are checked before anything is written, so bad
        // input leaves OUTDIR untouched.
        var face = FirstFace(themes);
        var animal = Path.Combine(nodeModules, "@twemoji", "svg", FirstTwemoji(animals));
        var svg = Svg(face, File.Exists(animal) ? File.ReadAllText(animal) : throw new InvalidDataException($"'{animal}' is missing: run npm ci in tools/atlas"));
        Directory.CreateDirectory(Path.Combine(outDir, "icons"));
        // The encoding is made without a byte order mark, so the file starts directly with the svg
        // element.
        File.WriteAllText(Path.Combine(outDir, SvgName), svg, new UTF8Encoding(false));

        using var picture = new SKSvg();
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(svg));
        // The picture is loaded from the string just written, so the PNGs and the .ico show what
        // the SVG file holds; a null result means the composed text did not parse.
        if (picture.Load(stream) is null)
        {
            throw new InvalidDataException("the SVG just written could not be read back");
        }

        var pngs = new Dictionary<int, byte[]>();
        // The union drops duplicates: all the .ico sizes are also PNG sizes at present, so nine
        // bitmaps are drawn here.
        foreach (var size in PngSizes.Union(IcoSizes))
        {
            using var bitmap = Rasterise(picture.Picture!, size);
            pngs[size] = Png(bitmap);
            if (PngSizes.Contains(size))
            {
                File.WriteAllBytes(Path.Combine(outDir, "icons", $"{size}.png"), pngs[size]);
            }
        }

        // The callback gives Ico.Write both forms of a size, the raw RGBA bytes and the PNG made
        // above. The bitmap is drawn again because the loop disposed of its own.
        File.WriteAllBytes(Path.Combine(outDir, "vantor.ico"), Ico.Write(IcoSizes, size =>
        {
            using var bitmap = Rasterise(picture.Picture!, size);
            return (bitmap.Bytes, pngs[size]);
        }));
        Console.WriteLine($"icon: wrote {SvgName}, icons/{{{string.Join(',', PngSizes)}}}.png and vantor.ico in {outDir}");
        return 0;
    }

    /// <summary>
    /// The caller owns the returned bitmap and must dispose of it.
    /// </summary>
    private static SKBitmap Rasterise(SKPicture picture, int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Maps the 256-unit picture onto the bitmap: size 16 scales by 0.0625, size 512 by 2. Each
        // size is drawn from the vectors, not shrunk from a larger bitmap.
        canvas.Scale(size / (float)Size);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    private static string Svg(SKColor c, string animalSvg)
    {
        // The invariant culture keeps the decimal separator a point, as SVG needs, and at most
        // four decimals are written: 210 / 128 becomes 1.6406.
        string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
        string Hex(SKColor k) => $"#{k.Red:x2}{k.Green:x2}{k.Blue:x2}";

        var view = Regex.Match(animalSvg, "viewBox=\"([-0-9. ]+)\"");
        // Singleline lets the dot cross line breaks, and the greedy group runs to the last closing
        // svg tag, so the whole inner content is taken without its outer element.
        var body = Regex.Match(animalSvg, "<svg[^>]*>(.*)</svg>", RegexOptions.Singleline);
        if (!view.Success || !body.Success)
        {
            throw new InvalidDataException("the animal's SVG has no view box or no content");
        }

        var box = view.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // The longer side of the view box decides the scale, so the animal keeps its proportions.
        // A 36 by 36 box gives 156 / 36, about 4.333.
        var scale = AnimalSize / Math.Max(box[2], box[3]);
        // Centres the animal on the plate: 24 + (208 - 156) / 2 = 50 across and 14 + (210 - 156) /
        // 2 = 41 down.
        var animalAt = Left + (Width - AnimalSize) / 2;
        var animalTop = Top + (Height - AnimalSize) / 2;
        // A stroke is centred on the edge, so half of it lies inside; doubling the share leaves
        // the wanted width outside. Dividing by scale turns pixels into the animal's own units: 2
        // * 0.03125 * 156 = 9.75 px, which in a 36-unit box is 2.25.
        var outline = 2 * OutlineShare * AnimalSize / scale;
        var paths = body.Groups[1].Value.Replace("/><", "/>\n      <", StringComparison.Ordinal);

        // Later elements cover earlier ones, so the order matters: side, plate, face, outlined
        // animal, then the plain animal, which hides the inner half of the outline. The outline's
        // stroke is set on the use element and inherited by the paths inside.
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{Size}" height="{Size}" viewBox="0 0 {Size} {Size}">
              <title>Vantor</title>
              <defs>
                <linearGradient id="bevel" gradientUnits="userSpaceOnUse" x1="0" y1="0" x2="{F(Cell)}" y2="{F(Cell)}">
                  <stop offset="0.1" stop-color="{Hex(Mix(c, SKColors.White, 0.55f))}"/>
                  <stop offset="0.5" stop-color="{Hex(c)}"/>
                  <stop offset="0.9" stop-color="{Hex(Mix(c, SKColors.Black, 0.16f))}"/>
                </linearGradient>
                <linearGradient id="middle" gradientUnits="userSpaceOnUse" x1="0" y1="10" x2="0" y2="{F(Cell - 10)}">
                  <stop offset="0" stop-color="{Hex(Mix(c, SKColors.White, 0.12f))}"/>
                  <stop offset="1" stop-color="{Hex(c)}"/>
                </linearGradient>
                <g id="animal">
                  {paths}
                </g>
              </defs>
              <rect x="{F(Left)}" y="{F(Top + Depth)}" width="{F(Width)}" height="{F(Height)}" rx="{F(Radius)}" fill="{Hex(Shade(c, 0.72f))}"/>
              <rect x="{F(Left)}" y="{F(Top)}" width="{F(Width)}" height="{F(Height)}" rx="{F(Radius)}" fill="{Hex(Mix(c, SKColors.Black, 0.3f))}"/>
              <g transform="translate({F(Left)} {F(Top)}) scale({F(Width / Cell)} {F(Height / Cell)})">
                <rect x="2" y="2" width="{F(Cell - 4)}" height="{F(Cell - 4)}" rx="18" fill="url(#bevel)"/>
                <rect x="11" y="11" width="{F(Cell - 22)}" height="{F(Cell - 22)}" rx="10" fill="url(#middle)"/>
              </g>
              <g transform="translate({F(animalAt)} {F(animalTop)}) scale({F(scale)})">
                <g opacity="{F(OutlineOpacity)}">
                  <use xlink:href="#animal" stroke="{OutlineColour}" stroke-width="{F(outline)}" stroke-linejoin="round"/>
                </g>
                <use xlink:href="#animal"/>
              </g>
            </svg>

            """;
    }

    private static SKColor FirstFace(string themes)
    {
        var line = File.ReadLines(themes).FirstOrDefault(l => l.Length > 0 && !l.StartsWith('#'))
            ?? throw new InvalidDataException($"{themes}: no theme listed");
        // The colour is the first tab-separated column of the first line that is neither empty nor
        // a # comment.
        var hex = line.Split('\t')[0].Trim();
        // The length is checked as well because TryParse alone would accept a shorter number such
        // as FFF.
        if (hex.Length != 6 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new InvalidDataException($"{themes}: '{hex}' is not a colour RRGGBB");
        }

        // The casts keep the low byte of each shift: 3A7F10 gives red 3A, green 7F and blue 10.
        // The colour is opaque.
        return new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    private static string FirstTwemoji(string animals)
    {
        var line = File.ReadLines(animals).FirstOrDefault(l => l.Length > 0 && !l.StartsWith('#'))
            ?? throw new InvalidDataException($"{animals}: no animal listed");
        var parts = line.Split('\t');
        // The second column names the SVG file that Build looks for in the Twemoji folder.
        return parts.Length >= 2 ? parts[1].Trim() : throw new InvalidDataException($"{animals}: '{line}' has no Twemoji file");
    }

    /// <summary>
    /// Moves each channel from a towards b by the share t and rounds: 200 towards 255 by 0.55 is
    /// 230.25, stored as 230. Alpha stays that of a.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        a.Alpha);

    /// <summary>
    /// Scales the channels and cuts the fraction: 201 * 0.72 = 144.72 becomes 144. A factor from 0
    /// to 1 keeps the result within a byte.
    /// </summary>
    private static SKColor Shade(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), 255);

    private static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidDataException("PNG encoding failed");
        return data.ToArray();
    }

    private static int Compare(string a, string b)
    {
        // Decode returns null for a file it can't read as a picture; the exception then leads to
        // exit code 1, the same as a difference.
        using var x = SKBitmap.Decode(a) ?? throw new InvalidDataException($"'{a}' is missing or not a picture");
        using var y = SKBitmap.Decode(b) ?? throw new InvalidDataException($"'{b}' is missing or not a picture");
        if (x.Width != y.Width || x.Height != y.Height)
        {
            Console.Error.WriteLine($"icon: {a} is {x.Width}×{x.Height}, {b} is {y.Width}×{y.Height}");
            return 1;
        }

        // Counts every differing pixel instead of stopping at the first, so the message shows how
        // large the difference is. GetPixel includes alpha, so a change in transparency alone
        // counts.
        var differ = 0;
        for (var j = 0; j < x.Height; j++)
        {
            for (var i = 0; i < x.Width; i++)
            {
                if (x.GetPixel(i, j) != y.GetPixel(i, j))
                {
                    differ++;
                }
            }
        }

        if (differ > 0)
        {
            Console.Error.WriteLine($"icon: {differ} pixels of {a} differ from {b}");
            return 1;
        }

        return 0;
    }

    private static int PeReport(string exe)
    {
        // The whole file is read into memory and parsed by PeResources. Missing icons or version
        // are printed as none and still give exit code 0, so a caller has to check the printed
        // text.
        var info = PeResources.Read(File.ReadAllBytes(exe));
        Console.WriteLine($"subsystem {info.Subsystem} ({(info.Subsystem == 2 ? "windows" : info.Subsystem == 3 ? "console" : "other")})");
        Console.WriteLine("icons " + (info.IconSizes.Count == 0 ? "none" : string.Join(' ', info.IconSizes)));
        Console.WriteLine("version " + (info.Version ?? "none"));
        foreach (var (key, value) in info.Strings)
        {
            Console.WriteLine($"{key} {value}");
        }

        return 0;
    }
}
