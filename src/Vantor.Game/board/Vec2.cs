using System.Globalization;

namespace Vantor.Game.Board;

/// <summary>A cell of the board grid: row and column. "No cell" is a <c>Vec2?</c> without a value.</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public int R;
    public int C;

    public Vec2(int r, int c)
    {
        R = r;
        C = c;
    }

    /// <summary>"(R,C)" without spaces, e.g. (3,12) or (-1,4).</summary>
    public readonly string Print() =>
        "(" + R.ToString(CultureInfo.InvariantCulture) + "," + C.ToString(CultureInfo.InvariantCulture) + ")";

    public readonly bool Equals(Vec2 other) => R == other.R && C == other.C;

    public override readonly bool Equals(object? obj) => obj is Vec2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, C);

    public override readonly string ToString() => Print();

    public static bool operator ==(Vec2 a, Vec2 b) => a.Equals(b);

    public static bool operator !=(Vec2 a, Vec2 b) => !a.Equals(b);
}
