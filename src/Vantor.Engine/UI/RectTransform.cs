using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), a position of the pivot from the anchors and a size added to
/// the anchors' span. The object's local scale and z rotation act about the pivot and carry
/// its children with it; children are laid out in the unscaled rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    internal override void OnAttached() => GameObject.Transform.InUi = true;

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

    /// <summary>The parent's layout rectangle (the canvas itself for a top element).</summary>
    public Rect ParentRect()
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is not null)
        {
            return parent.LayoutRect();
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

    /// <summary>The rectangle laid out from anchors, before any scale or rotation: the space its children are laid out in.</summary>
    public Rect LayoutRect() => RectIn(ParentRect());

    /// <summary>
    /// This element's own scale and rotation (about the z axis) about its pivot, for a layout
    /// rectangle: from its layout space to its parent's.
    /// </summary>
    public Matrix3x2 LocalMatrix(Rect layout)
    {
        if (GameObject.GetComponent<Canvas>() is not null)
        {
            return Matrix3x2.Identity;
        }

        var s = Transform.LocalScale;
        var q = Transform.LocalRotation;
        if (s.X == 1 && s.Y == 1 && q.IsIdentity)
        {
            return Matrix3x2.Identity;
        }

        var p = new Vector2(layout.X + layout.Width * pivot.X, layout.Y + layout.Height * pivot.Y);
        var axis = Vector3.Transform(Vector3.UnitX, q);
        var angle = MathF.Atan2(axis.Y, axis.X);
        return Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(p);
    }

    /// <summary>From this element's layout space to canvas units: its own and every ancestor's scale and rotation.</summary>
    public Matrix3x2 WorldMatrix()
    {
        var local = LocalMatrix(LayoutRect());
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent is null ? local : local * parent.WorldMatrix();
    }

    /// <summary>The rectangle in canvas units with the scales and rotations of it and its ancestors applied (the bounds, when rotated).</summary>
    public Rect WorldRect() => Bounds(LayoutRect(), WorldMatrix());

    /// <summary>The axis-aligned bounds of a rectangle carried by a matrix.</summary>
    public static Rect Bounds(Rect r, Matrix3x2 m)
    {
        if (m.IsIdentity)
        {
            return r;
        }

        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void Set(ref Vector2 field, Vector2 value) => Changes.SetUi(ref field, value);
}
