using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), a position of the pivot from the anchors and a size added to
/// the anchors' span. The object's local scale scales the rectangle about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Anchors at one point (both the same) with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivotAt ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
    }

    /// <summary>The parent's rectangle in canvas units (the canvas itself for a top element).</summary>
    public Rect ParentRect()
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is not null)
        {
            return parent.WorldRect();
        }

        var canvas = Transform.Parent?.GameObject.GetComponent<Canvas>() ?? GameObject.GetComponent<Canvas>();
        return canvas?.Bounds ?? new Rect(0, 0, 0, 0);
    }

    /// <summary>The unscaled rectangle inside the given parent rectangle.</summary>
    public Rect RectIn(Rect parent)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            return canvas.Bounds;
        }

        var aMin = parent.Min + anchorMin * parent.Size;
        var aMax = parent.Min + anchorMax * parent.Size;
        var size = (aMax - aMin) + sizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        var min = pivotPos - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units, with the local scales of it and its ancestors applied.</summary>
    public Rect WorldRect()
    {
        var parentRect = ParentRect();
        var r = RectIn(parentRect);
        var s = Transform.LocalScale;
        if (s.X == 1 && s.Y == 1)
        {
            return r;
        }

        var p = new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
        var w = r.Width * s.X;
        var h = r.Height * s.Y;
        return new Rect(p.X - w * pivot.X, p.Y - h * pivot.Y, w, h);
    }

    private static void Set(ref Vector2 field, Vector2 value) => ChangeTracker.Set(ref field, value);
}
