using SkiaSharp;
using Svg.Skia;

namespace Vantor.AtlasTool;

/// <summary>Rasterises one SVG into a square cell, scaled so its drawn content fits a box and centred.</summary>
internal static class CellRenderer
{
    private const int MeasureSize = 1024;

    // The line round every picture, so pale pictures keep their edge on every light tile face:
    // about 1 px wide where a tile is drawn 32 to 45 px across.
    public const double OutlineRadius = 3.5;
    public static readonly (byte R, byte G, byte B) OutlineColour = (0x3A, 0x30, 0x36);
    public const int OutlineStrength = 200;

    /// <summary>Returns straight-alpha RGBA bytes, <paramref name="cell"/> × <paramref name="cell"/>, with the outline unless told not to.</summary>
    public static byte[] Render(string svgText, string label, int cell, int fit, bool outline = true)
    {
        using var svg = SKSvg.CreateFromSvg(svgText);
        var picture = svg.Picture ?? throw new ToolException($"{label}: SVG produced no picture");
        var view = picture.CullRect;
        if (view.Width <= 0 || view.Height <= 0)
        {
            throw new ToolException($"{label}: SVG has an empty view box");
        }

        var content = MeasureContent(picture, view, label);
        float scale = fit / Math.Max(content.Width, content.Height);

        var info = new SKImageInfo(cell, cell, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(cell / 2f, cell / 2f);
            canvas.Scale(scale);
            canvas.Translate(-content.MidX, -content.MidY);
            canvas.ClipRect(view);
            canvas.DrawPicture(picture);
        }
        var pixels = bitmap.Bytes;
        PixelOps.Unpremultiply(pixels);
        if (outline)
        {
            PixelOps.Outline(pixels, cell, cell, OutlineRadius * cell / 128.0, OutlineColour, OutlineStrength);
        }
        PixelOps.BleedIntoTransparent(pixels, cell, cell);
        return pixels;
    }

    /// <summary>
    /// Straight-alpha RGBA of an SVG whose whole view box is scaled to the cell (icons keep the
    /// set's common padding and stroke width this way), with "currentColor" drawn as <paramref name="color"/>.
    /// </summary>
    public static byte[] RenderView(string svgText, string label, int cell, string color)
    {
        using var svg = SKSvg.CreateFromSvg(svgText.Replace("currentColor", color, StringComparison.Ordinal));
        var picture = svg.Picture ?? throw new ToolException($"{label}: SVG produced no picture");
        var view = picture.CullRect;
        if (view.Width <= 0 || view.Height <= 0)
        {
            throw new ToolException($"{label}: SVG has an empty view box");
        }

        float scale = cell / Math.Max(view.Width, view.Height);
        var info = new SKImageInfo(cell, cell, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(cell / 2f, cell / 2f);
            canvas.Scale(scale);
            canvas.Translate(-view.MidX, -view.MidY);
            canvas.ClipRect(view);
            canvas.DrawPicture(picture);
        }
        var pixels = bitmap.Bytes;
        PixelOps.Unpremultiply(pixels);
        if (pixels.Where((_, i) => i % 4 == 3).All(a => a == 0))
        {
            throw new ToolException($"{label}: SVG draws nothing");
        }
        PixelOps.BleedIntoTransparent(pixels, cell, cell);
        return pixels;
    }

    /// <summary>Bounds of the non-transparent pixels, in picture units.</summary>
    private static SKRect MeasureContent(SKPicture picture, SKRect view, string label)
    {
        float s = MeasureSize / Math.Max(view.Width, view.Height);
        int w = (int)Math.Ceiling(view.Width * s);
        int h = (int)Math.Ceiling(view.Height * s);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(s);
            canvas.Translate(-view.Left, -view.Top);
            canvas.ClipRect(view);
            canvas.DrawPicture(picture);
        }
        var px = bitmap.Bytes;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (px[row + x * 4 + 3] != 0)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
            }
        }
        if (maxX < 0)
        {
            throw new ToolException($"{label}: SVG draws nothing");
        }
        return new SKRect(
            view.Left + minX / s, view.Top + minY / s,
            view.Left + (maxX + 1) / s, view.Top + (maxY + 1) / s);
    }
}
