using System.Numerics;
using Raylib_cs;
using Vantor.Engine;
using Image = Vantor.Engine.Image;
using Transform = Vantor.Engine.Transform;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws the UI tree over the 3-D from the canvas's shared walk (<see cref="UiTree"/>): each
/// node's images and texts in component order, at its composed scale and rotation, with its
/// group alpha (a fading panel's drawn scale too), clipped to its scroll views; nodes wholly
/// outside their clip are skipped. The
/// focused button gets a two-tone ring while the keyboard was used last. Canvas units (origin
/// bottom-left, y up) become pixels (origin top-left, y down) through the canvas's scale factor.
/// </summary>
public sealed class UiRenderer
{
    private static readonly Raylib_cs.Color RingDark = new(15, 20, 30, 230);
    private static readonly Raylib_cs.Color RingLight = new(255, 255, 255, 255);

    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly ShaderLibrary shaders;
    private float scale = 1;
    private float screenHeight;
    private readonly List<(string Line, Vector2 At)> laidOut = new();

    /// <summary>
    /// A pixel rectangle every draw is kept inside (a frame that redraws only a part of the
    /// window), intersected with the scroll views' clips; null for the whole window.
    /// </summary>
    public Rectangle? FrameClip { get; set; }

    public UiRenderer(TextureCache textures, FontCache fonts, ShaderLibrary shaders)
    {
        this.textures = textures;
        this.fonts = fonts;
        this.shaders = shaders;
    }

    public void Draw(Canvas? canvas)
    {
        if (Begin(canvas, out var ringed) is not { } nodes)
        {
            return;
        }

        Raylib.BeginShaderMode(shaders.Screen.Shader);
        Rect? scissor = null;
        if (FrameClip is not null)
        {
            Scissor(null);
        }

        for (var i = 0; i < nodes.Count; i++)
        {
            var rest = nodes[i];
            var n = rest.Drawn;
            if (Hidden(n))
            {
                continue;
            }

            if (n.Clip != scissor)
            {
                scissor = n.Clip;
                Scissor(scissor);
            }

            var components = n.Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Image image:
                        DrawImage(image, n);
                        break;
                    case Text text:
                        DrawText(text, n, rest.Scale.Y);
                        break;
                }
            }

            // Right over the focused button's plate: what lies on it or comes later (its icon,
            // a count badge at its corner) stays in front of the ring.
            if (n.Object == ringed)
            {
                DrawRing(n);
            }
        }

        if (scissor is not null)
        {
            Scissor(null);
        }

        if (FrameClip is not null)
        {
            Raylib.EndScissorMode();
        }

        Raylib.EndShaderMode();
    }

    /// <summary>Starts preparing the pictures and fonts the next <see cref="Draw"/> will need and does not have yet.</summary>
    public void Want(Canvas? canvas)
    {
        if (canvas is null || !canvas.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var nodes = canvas.Tree.Refresh();
        var factor = canvas.ScaleFactor;
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (Hidden(n))
            {
                continue;
            }

            var components = n.Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Image { Texture: { } picture } image when image.Color.A > 0:
                        textures.Want(picture);
                        var part = image.PreserveAspect && picture.Height > 0 && n.Layout.Height > 0 ? Fit(n.Layout, picture.Width / (float)picture.Height) : n.Layout;
                        textures.Need(picture, part.Width * MathF.Abs(n.Scale.X) * factor, part.Height * MathF.Abs(n.Scale.Y) * factor);
                        break;
                    case Text text when text.Value.Length > 0 && text.Color.A > 0:
                        var size = text.FontSize * factor * n.Scale.Y;
                        if (size >= 1)
                        {
                            fonts.Want(text.Bold, size, text.Value);
                        }

                        break;
                }
            }
        }
    }

    /// <summary>
    /// What each node the next <see cref="Draw"/> draws looks like, in drawing order: the object,
    /// the pixels it may touch, and a digest of everything its drawing reads. Two surveys that
    /// name the same objects in the same order differ on screen only inside the areas of the
    /// entries that differ.
    /// </summary>
    public void Survey(Canvas? canvas, List<NodeLook> into)
    {
        into.Clear();
        if (Begin(canvas, out var ringed) is not { } nodes)
        {
            return;
        }

        for (var i = 0; i < nodes.Count; i++)
        {
            var rest = nodes[i];
            var n = rest.Drawn;
            if (Hidden(n))
            {
                continue;
            }

            var area = ToPixels(n.Bounds, scale, screenHeight);
            var look = new HashCode();
            look.Add(n.Bounds);
            look.Add(n.Alpha);
            look.Add(n.Clip);
            look.Add(n.Matrix);
            var components = n.Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case Image image:
                        look.Add(image.Color);
                        look.Add(image.Texture);
                        look.Add(image.Texture is { } picture ? textures.File(picture.Source).Id : 0u);
                        look.Add(image.Fill);
                        look.Add(image.FillAmount);
                        look.Add(image.CornerRadius);
                        look.Add(image.PreserveAspect);
                        break;
                    case Text text:
                        look.Add(text.Value);
                        look.Add(text.Color);
                        look.Add(text.FontSize);
                        look.Add(text.Bold);
                        look.Add(text.Align);
                        look.Add(rest.Scale.Y);
                        if (TextArea(text, n, rest.Scale.Y) is { } drawn)
                        {
                            area = Union(area, drawn);
                        }

                        break;
                }
            }

            var ring = n.Object == ringed;
            look.Add(ring);
            if (ring)
            {
                // Two rings of three pixels just outside the button.
                area = Inflate(area, 8);
            }

            into.Add(new NodeLook(n.Object, n.Clip is { } clip ? Intersect(Inflate(area, 2), Inflate(ToPixels(clip, scale, screenHeight), 1)) : Inflate(area, 2), look.ToHashCode()));
        }
    }

    // The canvas's nodes in drawing order, its scale taken and the focused button found; null when
    // the canvas does not show.
    private IReadOnlyList<UiNode>? Begin(Canvas? canvas, out GameObject? ringed)
    {
        ringed = null;
        if (canvas is null || !canvas.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var nodes = canvas.Tree.Refresh();
        scale = canvas.ScaleFactor;
        screenHeight = canvas.ScreenSize.Y;
        ringed = FocusScope.RingTarget(canvas.GameObject.Scene, out var focused) ? focused.Object : null;
        return nodes;
    }

    // Nothing of the node is drawn: no rectangle, wholly outside its clip, or faded out.
    private static bool Hidden(in UiNode n) => n.RectTransform is null || n.Culled || n.Alpha <= 0;

    /// <summary>The smallest rectangle holding both.</summary>
    public static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (a.Width <= 0 || a.Height <= 0)
        {
            return b;
        }

        if (b.Width <= 0 || b.Height <= 0)
        {
            return a;
        }

        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    private static Rectangle Inflate(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    /// <summary>
    /// Whether a shown plain opaque rectangle (no picture, no rounded corners, not turned, not
    /// clipped) covers the whole canvas: what lies under the UI then cannot be seen.
    /// </summary>
    public static bool CoversScreen(Canvas? canvas)
    {
        if (canvas is null || !canvas.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        const float slack = 0.5f;
        var screen = canvas.LogicalSize;
        var nodes = canvas.Tree.Refresh();
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.RectTransform is null || n.Clip is not null || n.Alpha < 1 || n.Matrix.M12 != 0 || n.Matrix.M21 != 0)
            {
                continue;
            }

            var b = n.Bounds;
            if (b.X > slack || b.Y > slack || b.X + b.Width < screen.X - slack || b.Y + b.Height < screen.Y - slack)
            {
                continue;
            }

            var components = n.Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is Image { Texture: null, CornerRadius: <= 0, Fill: FillMethod.None } image && image.Color.A >= 1)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A rectangle in canvas units as screen pixels.</summary>
    public static Rectangle ToPixels(Rect r, float scaleFactor, float screenHeight) =>
        new(r.X * scaleFactor, screenHeight - (r.Y + r.Height) * scaleFactor, r.Width * scaleFactor, r.Height * scaleFactor);

    /// <summary>A short message in a dark rounded box near the bottom of the window.</summary>
    public void DrawToast(string text, float alpha, int width, int height)
    {
        var size = MathF.Max(18f, height * 0.032f);
        var font = fonts.Get(false, size, text);
        var measure = Raylib.MeasureTextEx(font, text, size, 0);
        var pad = size * 0.7f;
        var box = new Rectangle((width - measure.X) / 2 - pad, height - size * 3.2f - pad, measure.X + 2 * pad, measure.Y + 2 * pad);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Raylib_cs.Color(20, 24, 32, (int)(220 * alpha)));
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(box.X + pad), MathF.Round(box.Y + pad)), size, 0, new Raylib_cs.Color(255, 255, 255, (int)(255 * alpha)));
    }

    // A light ring inside a dark one: one of them stands out on any backdrop.
    // A light ring just outside the button with a dark one round it, following its outline: an oval
    // picture gets oval rings, anything else rounded corners as its plate or picture has them.
    private void DrawRing(in UiNode n)
    {
        const float thick = 3f;
        var r = ToPixels(n.Bounds, scale, screenHeight);
        var image = n.Object.GetComponent<Image>();
        if (image?.Texture is { Oval: true })
        {
            var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
            for (var k = 0f; k < 2 * thick; k += 0.5f)
            {
                Raylib.DrawEllipseLines((int)centre.X, (int)centre.Y, (r.Width / 2) + k, (r.Height / 2) + k, k < thick ? RingLight : RingDark);
            }

            return;
        }

        var shorter = MathF.Min(r.Width, r.Height);
        var radius = image is null ? 0f
            : image.CornerRadius > 0 ? image.CornerRadius * scale * n.Scale.Y
            : (image.Texture?.Corner ?? 0f) * shorter;
        Rounded(r, 0f, radius, RingLight);
        Rounded(r, thick, radius, RingDark);

        static void Rounded(Rectangle r, float outset, float radius, Raylib_cs.Color color)
        {
            var ring = new Rectangle(r.X - outset, r.Y - outset, r.Width + (2 * outset), r.Height + (2 * outset));
            var roundness = radius <= 0 ? 0f : MathF.Min(1f, 2f * (radius + outset) / MathF.Min(ring.Width, ring.Height));
            Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, thick, color);
        }
    }

    private void Scissor(Rect? clip)
    {
        Raylib.EndScissorMode();
        Rectangle? area = clip is { } c ? ToPixels(c, scale, screenHeight) : null;
        if (FrameClip is { } frame)
        {
            area = area is { } a ? Intersect(a, frame) : frame;
        }

        if (area is { } p)
        {
            var x = (int)MathF.Floor(p.X);
            var y = (int)MathF.Floor(p.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(p.X + p.Width) - x), Math.Max(0, (int)MathF.Ceiling(p.Y + p.Height) - y));
        }
    }

    private static bool Rotated(in UiNode n) => n.Matrix.M12 != 0 || n.Matrix.M21 != 0;

    private static Raylib_cs.Color Faded(Engine.Color color, float alpha) => GlSpace.Color(color with { A = color.A * alpha });

    // A part of the node's layout rectangle drawn as a pixel rectangle: its bounds when upright;
    // when rotated, centred at the carried centre with the composed size (draw with Origin and Angle).
    private (Rectangle Dest, Vector2 Origin, float Angle) Place(in UiNode n, Rect part)
    {
        if (!Rotated(n))
        {
            return (ToPixels(RectTransform.Bounds(part, n.Matrix), scale, screenHeight), Vector2.Zero, 0);
        }

        var c = Vector2.Transform(part.Center, n.Matrix);
        var s = n.Scale;
        var w = part.Width * s.X * scale;
        var h = part.Height * s.Y * scale;
        return (new Rectangle(c.X * scale, screenHeight - c.Y * scale, w, h), new Vector2(w / 2, h / 2), -n.Rotation * 180f / MathF.PI);
    }

    private void DrawImage(Image image, in UiNode n)
    {
        var color = image.Color;
        if (color.A <= 0 || n.Layout.Width <= 0 || n.Layout.Height <= 0)
        {
            return;
        }

        var tint = Faded(color, n.Alpha);
        var f = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        if (f <= 0)
        {
            return;
        }

        var part = n.Layout;
        if (image.Texture is { } picture)
        {
            var file = textures.File(picture.Source);
            var src = file.Id == textures.Placeholder.Id || picture.Width <= 0 || picture.Height <= 0
                ? new Rectangle(0, 0, file.Width, file.Height)
                : new Rectangle(picture.X, picture.Y, picture.Width, picture.Height);
            if (image.PreserveAspect && src.Height > 0 && part.Height > 0)
            {
                part = Fit(part, src.Width / src.Height);
            }

            (src, part) = Filled(src, part, image.Fill, f);
            var (dest, origin, angle) = Place(n, part);
            Raylib.DrawTexturePro(file, src, dest, origin, angle, tint);
            return;
        }

        (_, part) = Filled(default, part, image.Fill, f);
        var (rect, o, a) = Place(n, part);
        var radius = image.CornerRadius * scale * n.Scale.Y;
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (a != 0)
        {
            Raylib.DrawRectanglePro(rect, o, a, tint);
        }
        else if (radius > 0.5f && shorter > 0)
        {
            Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shorter), 12, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, tint);
        }
    }

    // A horizontal fill shows the left part, a vertical fill the bottom part (layout space is y up, the picture y down).
    private static (Rectangle Src, Rect Part) Filled(Rectangle src, Rect part, FillMethod fill, float f)
    {
        switch (fill)
        {
            case FillMethod.Horizontal when f < 1:
                src.Width *= f;
                part = part with { Width = part.Width * f };
                break;
            case FillMethod.Vertical when f < 1:
                src.Y += src.Height * (1 - f);
                src.Height *= f;
                part = part with { Height = part.Height * f };
                break;
        }

        return (src, part);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    // The glyphs are those of the size at rest (restScale), so a fade's scale loads no other font size.
    private void DrawText(Text text, in UiNode n, float restScale)
    {
        if (LayOut(text, n, restScale) is not var (font, size, dest, angle))
        {
            return;
        }

        var color = Faded(text.Color, n.Alpha);
        foreach (var (line, at) in laidOut)
        {
            if (angle == 0)
            {
                Raylib.DrawTextEx(font, line, at, size, 0, color);
            }
            else
            {
                // Rotate about the box's centre: the line's offset from it becomes the origin.
                Raylib.DrawTextPro(font, line, new Vector2(dest.X, dest.Y), new Vector2(dest.X - at.X, dest.Y - at.Y), angle, size, 0, color);
            }
        }
    }

    // The pixels a text's lines may cover (a long word can reach past its box); a turned text its
    // whole box and a margin.
    private Rectangle? TextArea(Text text, in UiNode n, float restScale)
    {
        if (LayOut(text, n, restScale) is not var (font, size, dest, angle))
        {
            return null;
        }

        var margin = 2 + (size * 0.2f);
        if (angle != 0)
        {
            return Inflate(ToPixels(n.Bounds, scale, screenHeight), size);
        }

        Rectangle area = default;
        foreach (var (line, at) in laidOut)
        {
            area = Union(area, new Rectangle(at.X, at.Y, Raylib.MeasureTextEx(font, line, size, 0).X, size * 1.15f));
        }

        return Inflate(area, margin);
    }

    // Where each line of a text goes (into laidOut, upright positions), or null when nothing shows.
    private (Font Font, float Size, Rectangle Dest, float Angle)? LayOut(Text text, in UiNode n, float restScale)
    {
        laidOut.Clear();
        if (text.Value.Length == 0 || text.Color.A <= 0)
        {
            return null;
        }

        var s = n.Scale;
        var size = text.FontSize * scale * s.Y;
        if (size < 1)
        {
            return null;
        }

        var (dest, origin, angle) = Place(n, n.Layout);
        var font = fonts.Get(text.Bold, text.FontSize * scale * restScale, text.Value);
        var lines = Wrap(font, text.Value, size, dest.Width);
        var lineHeight = size * 1.15f;
        var total = size + (lines.Count - 1) * lineHeight;
        var box = new Rectangle(dest.X - origin.X, dest.Y - origin.Y, dest.Width, dest.Height);
        var y = box.Y + (box.Height - total) / 2;
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, 0).X;
            var x = text.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            laidOut.Add((line, angle == 0 ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y)));
            y += lineHeight;
        }

        return (font, size, dest, angle);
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

/// <summary>One node of a UI survey (see <see cref="UiRenderer.Survey"/>).</summary>
public readonly record struct NodeLook(GameObject Object, Rectangle Area, int Look);
