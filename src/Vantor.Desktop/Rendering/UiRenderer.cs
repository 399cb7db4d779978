using System.Numerics;
using Raylib_cs;
using Vantor.Engine;
using Image = Vantor.Engine.Image;
using Transform = Vantor.Engine.Transform;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the UI tree over the 3-D: the canvas's shown objects depth first in child order, each
/// object's images and texts in component order, children of a scroll view clipped to its
/// rectangle. Canvas units (origin bottom-left, y up) become pixels (origin top-left, y down)
/// through the canvas's scale factor.
/// </summary>
public sealed class UiRenderer
{
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private float scale = 1;
    private float screenHeight;

    public UiRenderer(TextureCache textures, FontCache fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public void Draw(Canvas? canvas)
    {
        if (canvas is null || !canvas.GameObject.ActiveInHierarchy)
        {
            return;
        }

        canvas.UpdateLayout();
        scale = canvas.ScaleFactor;
        screenHeight = canvas.ScreenSize.Y;
        Visit(canvas.Transform, null);
    }

    /// <summary>A rectangle in canvas units as screen pixels.</summary>
    public static Rectangle ToPixels(Rect r, float scaleFactor, float screenHeight) =>
        new(r.X * scaleFactor, screenHeight - (r.Y + r.Height) * scaleFactor, r.Width * scaleFactor, r.Height * scaleFactor);

    /// <summary>A short message in a dark rounded box near the bottom of the window.</summary>
    public void DrawToast(string text, float alpha, int width, int height)
    {
        var size = MathF.Max(18f, height * 0.032f);
        var font = fonts.Get(false, size);
        var measure = Raylib.MeasureTextEx(font, text, size, 0);
        var pad = size * 0.7f;
        var box = new Rectangle((width - measure.X) / 2 - pad, height - size * 3.2f - pad, measure.X + 2 * pad, measure.Y + 2 * pad);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Raylib_cs.Color(20, 24, 32, (int)(220 * alpha)));
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(box.X + pad), MathF.Round(box.Y + pad)), size, 0, new Raylib_cs.Color(255, 255, 255, (int)(255 * alpha)));
    }

    private void Visit(Transform t, Rectangle? clip)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf)
        {
            return;
        }

        var rt = o.GetComponent<RectTransform>();
        Rectangle? pixels = rt is null ? null : ToPixels(rt.WorldRect(), scale, screenHeight);
        if (pixels is { } rect)
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Image { Enabled: true } image:
                        DrawImage(image, rect);
                        break;
                    case Text { Enabled: true } text:
                        DrawText(text, rect);
                        break;
                }
            }
        }

        var childClip = clip;
        var clipped = false;
        if (pixels is { } viewport && o.GetComponent<ScrollView>() is not null)
        {
            childClip = clip is { } outer ? Intersect(outer, viewport) : viewport;
            Scissor(childClip);
            clipped = true;
        }

        foreach (var child in t.Children)
        {
            Visit(child, childClip);
        }

        if (clipped)
        {
            Scissor(clip);
        }
    }

    private static void Scissor(Rectangle? clip)
    {
        Raylib.EndScissorMode();
        if (clip is { } c)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.X + a.Width, b.X + b.Width);
        var btm = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    private void DrawImage(Image image, Rectangle dest)
    {
        var color = image.Color;
        if (color.A <= 0 || dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        var tint = GlSpace.Color(color);
        var f = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        if (f <= 0)
        {
            return;
        }

        if (image.Texture is { } picture)
        {
            var file = textures.File(picture.Source);
            var src = file.Id == textures.Placeholder.Id || picture.Width <= 0 || picture.Height <= 0
                ? new Rectangle(0, 0, file.Width, file.Height)
                : new Rectangle(picture.X, picture.Y, picture.Width, picture.Height);
            if (image.PreserveAspect && src.Height > 0 && dest.Height > 0)
            {
                dest = Fit(dest, src.Width / src.Height);
            }

            (src, dest) = Filled(src, dest, image.Fill, f);
            Raylib.DrawTexturePro(file, src, dest, Vector2.Zero, 0, tint);
            return;
        }

        (_, dest) = Filled(default, dest, image.Fill, f);
        var radius = image.CornerRadius * scale;
        var shorter = MathF.Min(dest.Width, dest.Height);
        if (radius > 0.5f && shorter > 0)
        {
            Raylib.DrawRectangleRounded(dest, MathF.Min(1f, 2f * radius / shorter), 12, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, tint);
        }
    }

    // A horizontal fill shows the left part, a vertical fill the bottom part.
    private static (Rectangle Src, Rectangle Dest) Filled(Rectangle src, Rectangle dest, FillMethod fill, float f)
    {
        switch (fill)
        {
            case FillMethod.Horizontal when f < 1:
                src.Width *= f;
                dest.Width *= f;
                break;
            case FillMethod.Vertical when f < 1:
                src.Y += src.Height * (1 - f);
                src.Height *= f;
                dest.Y += dest.Height * (1 - f);
                dest.Height *= f;
                break;
        }

        return (src, dest);
    }

    private static Rectangle Fit(Rectangle dest, float aspect)
    {
        var w = dest.Width;
        var h = w / aspect;
        if (h > dest.Height)
        {
            h = dest.Height;
            w = h * aspect;
        }

        return new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
    }

    private void DrawText(Text text, Rectangle dest)
    {
        if (text.Value.Length == 0 || text.Color.A <= 0)
        {
            return;
        }

        var size = text.FontSize * scale;
        if (size < 1)
        {
            return;
        }

        var font = fonts.Get(text.Bold, size);
        var lines = Wrap(font, text.Value, size, dest.Width);
        var lineHeight = size * 1.15f;
        var total = size + (lines.Count - 1) * lineHeight;
        var y = dest.Y + (dest.Height - total) / 2;
        var color = GlSpace.Color(text.Color);
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, 0).X;
            var x = text.Align switch
            {
                TextAlign.Left => dest.X,
                TextAlign.Right => dest.X + dest.Width - width,
                _ => dest.X + (dest.Width - width) / 2,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, color);
            y += lineHeight;
        }
    }

    // Breaks at the text's own line breaks, and between words where a line would be wider than the box.
    private static List<string> Wrap(Font font, string value, float size, float maxWidth)
    {
        var result = new List<string>();
        foreach (var paragraph in value.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 0).X > maxWidth)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            result.Add(line);
        }

        return result;
    }
}
