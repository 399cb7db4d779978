using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// The root of a UI tree. Its logical size follows the screen, scaled from a reference
/// resolution: match 0 keeps the reference width, 1 the reference height, between blends them.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 screenSize = new(1280, 720);

    public Canvas() => Tree = new UiTree(this);

    /// <summary>The walk of this canvas's tree that drawing, hit testing and keys share.</summary>
    public UiTree Tree { get; }

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The least logical size the canvas keeps: on screens of other shapes (portrait, very
    /// narrow) the scale shrinks further so that this much always fits. Zero leaves it to the match.
    /// </summary>
    public Vector2 MinimumLogicalSize { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public Vector2 ScreenSize => screenSize;
    public Vector2 LogicalSize => screenSize / ScaleFactor;
    public Rect Bounds => new(0, 0, LogicalSize.X, LogicalSize.Y);

    public void SetScreenSize(float width, float height)
    {
        width = MathF.Max(1, width);
        height = MathF.Max(1, height);
        screenSize = new Vector2(width, height);
        var logW = MathF.Log2(width / ReferenceResolution.X);
        var logH = MathF.Log2(height / ReferenceResolution.Y);
        var scale = MathF.Pow(2, logW + (logH - logW) * MatchWidthOrHeight);
        if (MinimumLogicalSize.X > 0)
        {
            scale = MathF.Min(scale, width / MinimumLogicalSize.X);
        }

        if (MinimumLogicalSize.Y > 0)
        {
            scale = MathF.Min(scale, height / MinimumLogicalSize.Y);
        }

        ScaleFactor = scale;
        Changes.TouchUi();
    }

    /// <summary>Screen pixels (origin top-left, y down) to canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (screenSize.Y - screen.Y) / ScaleFactor);

    /// <summary>Applies every shown grid layout under the canvas.</summary>
    public void UpdateLayout() => Layout(Transform);

    // Parents first: a grid's own rectangle may come from a grid above it.
    private static void Layout(Transform t)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        t.GameObject.GetComponent<GridLayout>()?.Apply();
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Layout(children[i]);
        }
    }

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }

        GameObject.Scene.Canvas ??= this;
    }
}
