using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (children are clipped to it);
/// <see cref="Content"/> moves up and down by drag or wheel, kept within its height.
/// </summary>
public sealed class ScrollView : Behaviour
{
    private float offset;

    public RectTransform? Content { get; set; }

    /// <summary>Height of the content; when 0 the content's grid layout or rectangle decides.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>How far the content is scrolled down from the top (0 at the top).</summary>
    public float Offset => offset;

    public float MaxOffset
    {
        get
        {
            var viewport = GameObject.GetComponent<RectTransform>()?.WorldRect().Height ?? 0;
            var height = ContentHeight > 0 ? ContentHeight
                : Content?.GameObject.GetComponent<GridLayout>()?.ContentHeight ?? Content?.WorldRect().Height ?? 0;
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
    public void Drag(float deltaY) => ScrollTo(offset + deltaY);

    public void Wheel(float notches) => ScrollTo(offset - notches * WheelStep);
}
