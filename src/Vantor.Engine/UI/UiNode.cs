using System.Numerics;

namespace Vantor.Engine;

/// <summary>One shown object of the UI tree, as the walk found it (see <see cref="UiTree"/>).</summary>
public readonly struct UiNode
{
    private readonly Matrix3x2 drawMatrix;

    internal UiNode(GameObject obj, RectTransform? rect, Rect layout, Matrix3x2 matrix, Rect bounds, Rect? clip, float alpha, bool interactable, int end, Matrix3x2 drawMatrix)
    {
        this.drawMatrix = drawMatrix;
        Object = obj;
        RectTransform = rect;
        Layout = layout;
        Matrix = matrix;
        Bounds = bounds;
        Clip = clip;
        Alpha = alpha;
        Interactable = interactable;
        End = end;
    }

    public GameObject Object { get; }

    /// <summary>Null for an object without a rectangle; it then stands in its parent's.</summary>
    public RectTransform? RectTransform { get; }

    /// <summary>The unscaled rectangle, in the space the matrix carries to canvas units.</summary>
    public Rect Layout { get; }

    /// <summary>Layout space to canvas units, with every scale and rotation from the canvas down.</summary>
    public Matrix3x2 Matrix { get; }

    /// <summary>The axis-aligned bounds in canvas units.</summary>
    public Rect Bounds { get; }

    /// <summary>The clip in canvas units (the intersection of the enclosing scroll views), or null.</summary>
    public Rect? Clip { get; }

    /// <summary>The product of the canvas groups' alphas above and on the object.</summary>
    public float Alpha { get; }

    /// <summary>False under a canvas group that is not interactable: no pointer, no keys.</summary>
    public bool Interactable { get; }

    /// <summary>The index just past this node's last descendant in the walk.</summary>
    public int End { get; }

    /// <summary>
    /// The node as it is drawn: under a fading panel (<see cref="UiFade"/>) at the fade's scale;
    /// hits, keys and layout keep to <see cref="Matrix"/>.
    /// </summary>
    public UiNode Drawn => drawMatrix.Equals(Matrix)
        ? this
        : new UiNode(Object, RectTransform, Layout, drawMatrix, RectTransform.Bounds(Layout, drawMatrix), Clip, Alpha, Interactable, End, drawMatrix);

    /// <summary>The composed scale along the element's own x and y.</summary>
    public Vector2 Scale => new(new Vector2(Matrix.M11, Matrix.M12).Length(), new Vector2(Matrix.M21, Matrix.M22).Length());

    /// <summary>The composed rotation in radians, counter-clockwise (canvas y up).</summary>
    public float Rotation => MathF.Atan2(Matrix.M12, Matrix.M11);

    /// <summary>Wholly outside its clip: neither drawn nor hit.</summary>
    public bool Culled => Clip is { } c && !Overlaps(c, Bounds);

    /// <summary>Whether a point in canvas units is on the element (its rotated rectangle) and inside its clip.</summary>
    public bool Contains(Vector2 p)
    {
        if (RectTransform is null || (Clip is { } c && !c.Contains(p)))
        {
            return false;
        }

        if (Matrix.IsIdentity)
        {
            return Layout.Contains(p);
        }

        return Matrix3x2.Invert(Matrix, out var inverse) && Layout.Contains(Vector2.Transform(p, inverse));
    }

    internal static bool Overlaps(Rect a, Rect b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;
}
