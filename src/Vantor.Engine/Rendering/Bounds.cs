/*
 * Derives centre and sizes from two stored corners, and folds a point list into its tightest box.
 */
using System.Numerics;

namespace Vantor.Engine;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => Size * 0.5f;

    public static Bounds FromPoints(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0)
        {
            // No points give a zero-size box at the origin.
            return default;
        }

        // Seeding from a point, not zero, keeps x values 2 and 5 from giving 0 to 5.
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new Bounds(min, max);
    }
}
