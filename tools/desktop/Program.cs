using System.Globalization;
using System.Text;
using SkiaSharp;
using Svg.Skia;

namespace Vantor.IconTool;

/// <summary>
/// The desktop icon, drawn from the game's own art: a tile as the board shows it (theme 0's face
/// on a darker side) with the first animal of picture set 1 on top. The SVG holds the two
/// pictures as embedded PNGs cut from the atlases; the 256-pixel PNG is that SVG rasterised.
///   build ASSETS OUTDIR      writes vantor.svg and vantor.png
///   compare FILE_A FILE_B    exits 1 unless the two PNGs have the same size and RGBA pixels
/// </summary>
public static class Program
{
    private const int Size = 256;
    private const int Cell = 128;

    // Theme 0's face in ui/faces.png and animal 0 in animals/set1.png (see assets/ui/regions.txt).
    private static readonly SKRectI FaceCell = new(16, 16, 16 + Cell, 16 + Cell);
    private static readonly SKRectI AnimalCell = new(0, 0, Cell, Cell);

    // The tile: its top plate and, 18 px lower, its side in a darker shade of the face.
    private const float Left = 24, Top = 14, Width = 208, Height = 210, Depth = 18, Radius = 34;
    private const float AnimalSize = 156;

    public static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["build", var assets, var outDir] => Build(assets, outDir),
                ["compare", var a, var b] => Compare(a, b),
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
        Console.Error.WriteLine("usage: IconTool build ASSETS OUTDIR | compare A.png B.png");
        return 64;
    }

    private static int Build(string assets, string outDir)
    {
        var face = Crop(Path.Combine(assets, "ui", "faces.png"), FaceCell);
        var animal = Crop(Path.Combine(assets, "animals", "set1.png"), AnimalCell);
        var side = Shade(face.GetPixel(Cell / 2, Cell / 2), 0.72f);
        var svg = Svg(Png(face), Png(animal), side);
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "vantor.svg"), svg, new UTF8Encoding(false));

        using var picture = new SKSvg();
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(svg));
        if (picture.Load(stream) is null)
        {
            throw new InvalidDataException("the SVG just written could not be read back");
        }

        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture.Picture);
        }

        File.WriteAllBytes(Path.Combine(outDir, "vantor.png"), Png(bitmap));
        Console.WriteLine($"icon: wrote vantor.svg and vantor.png ({Size}×{Size}) in {outDir}");
        return 0;
    }

    private static string Svg(byte[] facePng, byte[] animalPng, SKColor side)
    {
        string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        var animalAt = Left + (Width - AnimalSize) / 2;
        var animalTop = Top + (Height - AnimalSize) / 2;
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{Size}" height="{Size}" viewBox="0 0 {Size} {Size}">
              <title>Vantor</title>
              <defs>
                <clipPath id="plate"><rect x="{F(Left)}" y="{F(Top)}" width="{F(Width)}" height="{F(Height)}" rx="{F(Radius)}"/></clipPath>
              </defs>
              <rect x="{F(Left)}" y="{F(Top + Depth)}" width="{F(Width)}" height="{F(Height)}" rx="{F(Radius)}" fill="#{side.Red:x2}{side.Green:x2}{side.Blue:x2}"/>
              <image clip-path="url(#plate)" x="{F(Left)}" y="{F(Top)}" width="{F(Width)}" height="{F(Height)}" preserveAspectRatio="none" xlink:href="data:image/png;base64,{Convert.ToBase64String(facePng)}"/>
              <image x="{F(animalAt)}" y="{F(animalTop)}" width="{F(AnimalSize)}" height="{F(AnimalSize)}" xlink:href="data:image/png;base64,{Convert.ToBase64String(animalPng)}"/>
            </svg>

            """;
    }

    private static SKBitmap Crop(string path, SKRectI cell)
    {
        using var sheet = SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is missing or not a picture");
        if (sheet.Width < cell.Right || sheet.Height < cell.Bottom)
        {
            throw new InvalidDataException($"'{path}' is {sheet.Width}×{sheet.Height}: too small for the cell {cell}");
        }

        var part = new SKBitmap(new SKImageInfo(cell.Width, cell.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < cell.Height; y++)
        {
            for (var x = 0; x < cell.Width; x++)
            {
                part.SetPixel(x, y, sheet.GetPixel(cell.Left + x, cell.Top + y));
            }
        }

        return part;
    }

    private static SKColor Shade(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), 255);

    private static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidDataException("PNG encoding failed");
        return data.ToArray();
    }

    private static int Compare(string a, string b)
    {
        using var x = SKBitmap.Decode(a) ?? throw new InvalidDataException($"'{a}' is missing or not a picture");
        using var y = SKBitmap.Decode(b) ?? throw new InvalidDataException($"'{b}' is missing or not a picture");
        if (x.Width != y.Width || x.Height != y.Height)
        {
            Console.Error.WriteLine($"icon: {a} is {x.Width}×{x.Height}, {b} is {y.Width}×{y.Height}");
            return 1;
        }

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
}
