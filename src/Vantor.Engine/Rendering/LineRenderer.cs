using System.Numerics;

namespace Vantor.Engine;

/// <summary>A strip of straight segments through world points.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private float width = 0.1f;
    private Color color = Color.White;

    public int PositionCount => positions.Length;
    public IReadOnlyList<Vector3> Positions => positions;

    public float Width
    {
        get => width;
        set => Changes.SetWorld(ref width, value);
    }

    public Color Color
    {
        get => color;
        set => Changes.SetWorld(ref color, value);
    }

    /// <summary>A second, wider strip drawn under the line (a glow or outline); clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        positions = points.ToArray();
        Changes.TouchWorld();
    }
}
