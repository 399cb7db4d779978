using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// An orthographic camera. It looks along its object's local +z with local +y up; the view is
/// 2 × <see cref="OrthographicSize"/> high and that times <see cref="Aspect"/> wide.
/// </summary>
public sealed class Camera : Component
{
    private float orthographicSize = 5f;
    private float aspect = 16f / 9f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => Changes.SetWorld(ref orthographicSize, value);
    }

    /// <summary>Width over height of the view; the host sets it from the window.</summary>
    public float Aspect
    {
        get => aspect;
        set => Changes.SetWorld(ref aspect, value);
    }

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 100f;
    public Color BackgroundColor { get; set; } = Color.Black;

    public float ViewWidth => 2f * orthographicSize * aspect;
    public float ViewHeight => 2f * orthographicSize;

    /// <summary>The ray through a viewport point: (0,0) bottom-left, (1,1) top-right.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = Transform;
        var origin = t.Position
            + t.Right * ((viewport.X - 0.5f) * ViewWidth)
            + t.Up * ((viewport.Y - 0.5f) * ViewHeight)
            + t.Forward * NearClip;
        return new Ray(origin, t.Forward);
    }

    /// <summary>Where a world point lands in the viewport: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        return new Vector2(
            Vector3.Dot(d, t.Right) / ViewWidth + 0.5f,
            Vector3.Dot(d, t.Up) / ViewHeight + 0.5f);
    }
}
