using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// The one walk of a canvas's UI tree, shared by drawing, hit testing and key dispatch. It visits
/// shown objects depth first in child order (so later nodes are drawn on top and hit first) and
/// gives each its composed matrix and bounds, its clip (scroll views clip their children; nested
/// clips intersect), its group alpha and whether it takes input. An object whose UI element is
/// switched off is skipped with its subtree, and so is a hidden one, unless it is fading out
/// (<see cref="UiFade"/>): it is then walked for drawing only. The walk is kept until anything in the UI changes (the 3-D world moving leaves it).
/// </summary>
public sealed class UiTree
{
    private readonly Canvas canvas;
    private readonly List<UiNode> nodes = new();
    private long builtVersion = -1;

    internal UiTree(Canvas canvas) => this.canvas = canvas;

    /// <summary>The nodes in draw order, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<UiNode> Nodes => nodes;

    /// <summary>Lays out and walks the tree again when the UI changed since the last walk.</summary>
    public IReadOnlyList<UiNode> Refresh()
    {
        if (builtVersion == canvas.GameObject.Scene.Changes.UiVersion)
        {
            return nodes;
        }

        canvas.UpdateLayout();
        nodes.Clear();
        if (canvas.GameObject.ActiveInHierarchy)
        {
            var bounds = canvas.Bounds;
            Visit(canvas.Transform, bounds, Matrix3x2.Identity, Matrix3x2.Identity, null, 1f, true);
        }

        builtVersion = canvas.GameObject.Scene.Changes.UiVersion;
        return nodes;
    }

    /// <summary>The index of an object's node in the last walk, or -1 when it was not reached.</summary>
    public int IndexOf(GameObject o)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Object == o)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The front-most node under a point that takes the pointer (a raycast target), or -1.</summary>
    public int Hit(Vector2 p)
    {
        Refresh();
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Interactable && IsTarget(n.Object) && !n.Culled && n.Contains(p))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsTarget(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIElement { RaycastTarget: true })
            {
                return true;
            }
        }

        return false;
    }

    private static bool SwitchedOff(GameObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIElement { Enabled: false })
            {
                return true;
            }
        }

        return false;
    }

    private void Visit(Transform t, Rect parentLayout, Matrix3x2 parentMatrix, Matrix3x2 parentDraw, Rect? clip, float alpha, bool interactable)
    {
        var o = t.GameObject;
        var fade = o.GetComponent<UiFade>();
        if (SwitchedOff(o))
        {
            return;
        }

        if (!o.ActiveSelf)
        {
            // Hidden while fading out: drawn on, and gone for the pointer and keys.
            if (fade is not { Leaving: true })
            {
                return;
            }

            interactable = false;
        }

        if (fade is not null)
        {
            alpha *= fade.Amount;
        }

        if (o.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
        }

        var rt = o.GetComponent<RectTransform>();
        var layout = parentLayout;
        var matrix = parentMatrix;
        var draw = parentDraw;
        if (rt is not null)
        {
            layout = rt.RectIn(parentLayout);
            var local = rt.LocalMatrix(layout);
            matrix = local * parentMatrix;
            draw = local * parentDraw;
        }

        var childDraw = fade is { Running: true } ? fade.ChildMatrix(layout, rt?.Pivot ?? new Vector2(0.5f, 0.5f)) * draw : draw;

        var bounds = RectTransform.Bounds(layout, matrix);
        var index = nodes.Count;
        nodes.Add(default);
        var childClip = clip;
        if (rt is not null && o.GetComponent<ScrollView>() is not null)
        {
            childClip = clip is { } outer ? Intersect(outer, bounds) : bounds;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], layout, matrix, childDraw, childClip, alpha, interactable);
        }

        nodes[index] = new UiNode(o, rt, layout, matrix, bounds, clip, alpha, interactable, nodes.Count, draw);
    }

    /// <summary>The overlap of two rectangles (empty, at the nearer edge, when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var top = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x, y, MathF.Max(0, right - x), MathF.Max(0, top - y));
    }
}
