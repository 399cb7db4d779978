using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (children are clipped to it);
/// <see cref="Content"/> moves up and down by drag, wheel or keys, kept within its height. The
/// offset is the content's anchored y, so placing the content by hand scrolls the view.
/// Page Up, Page Down, Home and End scroll it when it is in the focused panel.
/// </summary>
public sealed class ScrollView : Behaviour
{
    private float offset;

    public RectTransform? Content { get; set; }

    /// <summary>Height of the content; when 0 the content's grid layout or rectangle decides.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Content units kept in view around an element scrolled into view (room for its focus ring).</summary>
    public float Margin { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>How far the content is scrolled down from the top (0 at the top).</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? offset;

    public float MaxOffset
    {
        get
        {
            var viewport = GameObject.GetComponent<RectTransform>()?.LayoutRect().Height ?? 0;
            var height = ContentHeight > 0 ? ContentHeight
                : Content?.GameObject.GetComponent<GridLayout>()?.ContentHeight ?? Content?.LayoutRect().Height ?? 0;
            return MathF.Max(0, height - viewport);
        }
    }

    public void ScrollTo(float newOffset)
    {
        offset = Math.Clamp(newOffset, 0, MaxOffset);
        if (Content is not null)
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, offset);
        }
    }

    /// <summary>A drag of the pointer by this many canvas units (up is positive).</summary>
    public void Drag(float deltaY) => ScrollTo(Offset + deltaY / ViewScale());

    public void Wheel(float notches) => ScrollTo(Offset - notches * WheelStep);

    /// <summary>Scrolls the least that brings the whole of a descendant's rectangle, with <see cref="Margin"/> around it, into the viewport.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var view = GameObject.GetComponent<RectTransform>();
        if (view is null)
        {
            return;
        }

        GameObject.Scene.Canvas?.UpdateLayout();
        var port = view.WorldRect();
        var m = Margin * ViewScale();
        var t = target.WorldRect();
        var r = new Rect(t.X - m, t.Y - m, t.Width + (2 * m), t.Height + (2 * m));
        var delta = 0f;
        if (r.Height > port.Height || r.Max.Y > port.Max.Y)
        {
            delta = r.Max.Y - port.Max.Y;
        }
        else if (r.Y < port.Y)
        {
            delta = r.Y - port.Y;
        }

        if (delta != 0)
        {
            ScrollTo(Offset - delta / ViewScale());
        }
    }

    public override bool OnKeyDown(Key key)
    {
        if (!FocusScope.IsInFocusedScope(this))
        {
            return false;
        }

        var page = GameObject.GetComponent<RectTransform>()?.LayoutRect().Height ?? 0;
        switch (key)
        {
            case Key.PageUp:
                ScrollTo(Offset - page);
                return true;
            case Key.PageDown:
                ScrollTo(Offset + page);
                return true;
            case Key.Home:
                ScrollTo(0);
                return true;
            case Key.End:
                ScrollTo(MaxOffset);
                return true;
            default:
                return false;
        }
    }

    // Canvas units per content unit vertically (the view's composed scale).
    private float ViewScale()
    {
        var m = Content?.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.WorldMatrix() ?? Matrix3x2.Identity;
        var s = new Vector2(m.M21, m.M22).Length();
        return s > 1e-6f ? s : 1f;
    }
}
