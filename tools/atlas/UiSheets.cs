/*
 * Builds the UI sheets and the list that tells a reader where each picture lies. Build reads both
 * tables before it writes anything, then fills the icon, face and button sheets, adding a line to
 * the region list as each picture is placed. Icons are rendered from SVG by CellRenderer; faces
 * and buttons are painted by a callback that Draw runs on a fresh cell and turns into
 * straight-alpha bytes. Sheet.Put then copies the cell in with its margin, and the region list
 * gives the position of the cell itself, without the margin. LoadThemes also supplies the face
 * colours for the similarity check.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Vantor.AtlasTool;

/// <summary>
/// Index is the row's position among the table's data rows and decides the cell, so inserting a
/// line moves the icons after it.
/// </summary>
internal sealed record UiIcon(int Index, string Name, string Icon);

internal sealed record UiTheme(int Index, SKColor Face, SKColor Button1, SKColor Button2);

/// <summary>
/// The UI pictures: white icons on transparent (from the Tabler set), and for each theme a tile
/// face and two button pictures drawn here. Every region is listed in regions.txt.
/// </summary>
internal static class UiSheets
{
    public const int Cell = 128;
    public const int IconColumns = 8;

    // Faces and buttons sit in cells 16 px apart from each other; the gap repeats each cell's
    // edge pixels so mipmaps never mix two pictures.
    public const int Gutter = 16;
    /// <summary>
    /// 128 + 2 * 16 = 160. Each cell brings its own gutter on both sides, so two neighbouring
    /// pictures lie 32 px apart, and the seam between their gutters is 16 px from either.
    /// </summary>
    public const int Stride = Cell + 2 * Gutter;

    public static List<UiIcon> LoadIcons(string path) =>
        ReadTable(path, 2).Select((p, i) => new UiIcon(i, p[0], p[1])).ToList();

    /// <summary>
    /// Each row holds the face colour, then the first and the second button colour. Any number of
    /// rows other than five is refused.
    /// </summary>
    public static List<UiTheme> LoadThemes(string path)
    {
        var rows = ReadTable(path, 3);
        if (rows.Count != 5)
        {
            throw new ToolException($"{path}: 5 themes expected, {rows.Count} listed");
        }
        return rows.Select((p, i) => new UiTheme(i, Hex(path, p[0]), Hex(path, p[1]), Hex(path, p[2]))).ToList();
    }

    public static void Build(string nodeModules, string iconsPath, string themesPath, string outDir)
    {
        var icons = LoadIcons(iconsPath);
        var themes = LoadThemes(themesPath);
        var tabler = new IconifySource(Path.Combine(nodeModules, "@iconify-json", "tabler"));
        Directory.CreateDirectory(outDir);
        var regions = new StringBuilder();

        int rows = (icons.Count + IconColumns - 1) / IconColumns;
        var sheet = new Sheet(IconColumns * Cell, rows * Cell);
        foreach (var icon in icons)
        {
            // The icon is rendered in white, so a tint multiplied over it at run time gives
            // exactly the tint's colour.
            var px = CellRenderer.RenderView(tabler.LoadSvg(icon.Icon), $"icon {icon.Name} (tabler:{icon.Icon})", Cell, "#ffffff");
            int x = icon.Index % IconColumns * Cell, y = icon.Index / IconColumns * Cell;
            // Icons fill their cells without a gutter between them; a margin here would overwrite
            // the neighbouring icons and reach outside the sheet at its edges.
            sheet.Put(px, x, y, 0);
            // The "ui/" prefix is fixed text and does not follow outDir, where the file is saved
            // as plain icons.png.
            Region(regions, "icon/" + icon.Name, "ui/icons.png", x, y, $"tabler:{icon.Icon}");
        }
        sheet.Save(Path.Combine(outDir, "icons.png"));

        var faces = new Sheet(themes.Count * Stride, Stride);
        // Two rows: first buttons have their cells at y = 16, second buttons at y = 160 + 16 =
        // 176.
        var buttons = new Sheet(themes.Count * Stride, 2 * Stride);
        foreach (var t in themes)
        {
            // Skips the left gutter, so theme 2 starts at 2 * 160 + 16 = 336.
            int x = t.Index * Stride + Gutter;
            faces.Put(Draw(c => Face(c, t.Face)), x, Gutter, Gutter);
            Region(regions, $"face/{t.Index}", "ui/faces.png", x, Gutter, Rgb(t.Face));
            buttons.Put(Draw(c => Button(c, t.Button1, round: false)), x, Gutter, Gutter);
            Region(regions, $"button1/{t.Index}", "ui/buttons.png", x, Gutter, Rgb(t.Button1));
            buttons.Put(Draw(c => Button(c, t.Button2, round: true)), x, Stride + Gutter, Gutter);
            Region(regions, $"button2/{t.Index}", "ui/buttons.png", x, Stride + Gutter, Rgb(t.Button2));
        }
        faces.Save(Path.Combine(outDir, "faces.png"));
        buttons.Save(Path.Combine(outDir, "buttons.png"));

        File.WriteAllText(Path.Combine(outDir, "regions.txt"), regions.ToString(), new UTF8Encoding(false));
        Console.WriteLine($"ui: {icons.Count} icons, {themes.Count} faces, {2 * themes.Count} buttons written to {outDir}");
    }

    // A tile's top: a thin darker rim, a soft bevel about 9 px wide lit from the top left (light
    // along the top and left edges, shaded along the bottom and right), and a gently shaded middle
    // that blends into the bevel; the rim's corners are rounded, so the top reads as a block's face.
    private static void Face(SKCanvas canvas, SKColor c)
    {
        // Fills the whole cell, so a face has no transparent pixels; the rim is simply what the
        // two shapes drawn later leave uncovered, corners included.
        canvas.Clear(Mix(c, SKColors.Black, 0.3f));
        using var bevel = new SKPaint { IsAntialias = true };
        // The gradient runs from corner to corner: lightened at the top left, the plain colour on
        // the other diagonal, darkened at the bottom right.
        bevel.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(Cell, Cell),
            [Mix(c, SKColors.White, 0.55f), c, Mix(c, SKColors.Black, 0.16f)], [0.1f, 0.5f, 0.9f], SKShaderTileMode.Clamp);
        bevel.ImageFilter = SKImageFilter.CreateBlur(0.7f, 0.7f);
        canvas.DrawRoundRect(new SKRect(2, 2, Cell - 2, Cell - 2), 18, 18, bevel);
        using var middle = new SKPaint { IsAntialias = true };
        middle.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 10), new SKPoint(0, Cell - 10),
            [Mix(c, SKColors.White, 0.12f), c], SKShaderTileMode.Clamp);
        // The blur fades the edge of the middle into the bevel, which therefore has to be drawn
        // first.
        middle.ImageFilter = SKImageFilter.CreateBlur(3f, 3f);
        canvas.DrawRoundRect(new SKRect(11, 11, Cell - 11, Cell - 11), 10, 10, middle);
    }

    // A button: a darker lip below, a top-lit body and a faint light inner edge.
    private static void Button(SKCanvas canvas, SKColor c, bool round)
    {
        canvas.Clear(SKColors.Transparent);
        var body = new SKRect(4, 4, Cell - 4, Cell - 10);
        // The lip has the body's size, 120 by 114 px, but lies 6 px lower, so once the body is
        // drawn over it only a strip along the bottom shows.
        var lip = new SKRect(4, 10, Cell - 4, Cell - 4);
        float r = round ? body.Height / 2 : 30;
        using var lipPaint = new SKPaint { IsAntialias = true, Color = Mix(c, SKColors.Black, 0.35f) };
        Shape(canvas, lip, r, lipPaint, round);
        using var bodyPaint = new SKPaint { IsAntialias = true };
        bodyPaint.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
            [Mix(c, SKColors.White, 0.18f), Mix(c, SKColors.Black, 0.08f)], SKShaderTileMode.Clamp);
        Shape(canvas, body, r, bodyPaint, round);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Mix(c, SKColors.White, 0.45f).WithAlpha(110) };
        // The 3 px stroke is centred on this outline, so it covers the band from 1.5 to 4.5 px
        // inside the body's edge. The corner radius shrinks by the same 3 px to keep the curves
        // parallel.
        var inner = new SKRect(body.Left + 3, body.Top + 3, body.Right - 3, body.Bottom - 3);
        Shape(canvas, inner, round ? inner.Height / 2 : r - 3, edge, round);
    }

    /// <summary>
    /// A round shape is an oval filling the rectangle, so radius matters only for the other kind.
    /// </summary>
    private static void Shape(SKCanvas canvas, SKRect rect, float radius, SKPaint paint, bool round)
    {
        if (round)
        {
            canvas.DrawOval(rect, paint);
        }
        else
        {
            canvas.DrawRoundRect(rect, radius, radius, paint);
        }
    }

    /// <summary>
    /// The callback must clear or cover the whole cell itself. The order afterwards counts: Skia
    /// leaves premultiplied pixels, which have to be converted before colours are spread into the
    /// transparent ones, and the sheets hold straight alpha. The bytes are a copy and outlive the
    /// bitmap.
    /// </summary>
    private static byte[] Draw(Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(Cell, Cell, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            paint(canvas);
        }
        var px = bitmap.Bytes;
        PixelOps.Unpremultiply(px);
        PixelOps.BleedIntoTransparent(px, Cell, Cell);
        return px;
    }

    /// <summary>
    /// Moves each channel of a the fraction t of the way to b and keeps a's alpha: 200 mixed with
    /// black at 0.3 gives 140. t must stay from 0 to 1, or a channel can leave the byte range.
    /// </summary>
    private static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        a.Alpha);

    private static void Region(StringBuilder sb, string name, string file, int x, int y, string source) =>
        sb.Append(CultureInfo.InvariantCulture, $"{name}\t{file}\t{x}\t{y}\t{Cell}\t{Cell}\t{source}\n");

    private static string Rgb(SKColor c) => $"#{c.Red:x2}{c.Green:x2}{c.Blue:x2}";

    /// <summary>
    /// Takes exactly six hex digits without a leading '#': "ff8000" gives red 255, green 128, blue
    /// 0, fully opaque.
    /// </summary>
    private static SKColor Hex(string path, string text)
    {
        if (text.Length != 6 || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new ToolException($"{path}: '{text}' is not a colour RRGGBB");
        }
        return new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    private static List<string[]> ReadTable(string path, int columns)
    {
        if (!File.Exists(path))
        {
            throw new ToolException($"list not found: {path}");
        }
        var rows = new List<string[]>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            lineNo++;
            // Only the end is trimmed, so an empty first field still shows up as a leading tab and
            // is refused. A '#' starts a comment only as the very first character.
            var line = raw.TrimEnd();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var parts = line.Split('\t').Select(p => p.Trim()).ToArray();
            if (parts.Length != columns || parts.Any(p => p.Length == 0))
            {
                throw new ToolException($"{path}:{lineNo}: expected {columns} tab-separated fields, got '{line}'");
            }
            // Only the two-column icon table is checked, because its first field becomes the
            // region name and must be unique. In the theme table the first field is a colour,
            // which may repeat.
            if (columns == 2 && !seen.Add(parts[0]))
            {
                throw new ToolException($"{path}:{lineNo}: '{parts[0]}' is listed twice");
            }
            rows.Add(parts);
        }
        return rows;
    }

    /// <summary>An RGBA sheet; cells are copied in with their edge pixels repeated into a margin.</summary>
    private sealed class Sheet(int width, int height)
    {
        private readonly byte[] rgba = new byte[width * height * 4];

        /// <summary>
        /// Walks over the cell and its margin and clamps the source position, so with a margin of
        /// 16 the rows -16 to -1 repeat row 0 and rows 128 to 143 repeat row 127. ox and oy are the
        /// cell's own corner, and the caller must leave room for the margin around it.
        /// </summary>
        public void Put(byte[] cell, int ox, int oy, int margin)
        {
            for (int y = -margin; y < Cell + margin; y++)
            {
                int sy = Math.Clamp(y, 0, Cell - 1);
                for (int x = -margin; x < Cell + margin; x++)
                {
                    int sx = Math.Clamp(x, 0, Cell - 1);
                    Buffer.BlockCopy(cell, (sy * Cell + sx) * 4, rgba, ((oy + y) * width + ox + x) * 4, 4);
                }
            }
        }

        public void Save(string path) => PngIo.Write(path, rgba, width, height);
    }
}
