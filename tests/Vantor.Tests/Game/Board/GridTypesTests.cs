/*
 * Checks the grid types behind tile paths: LPath, which drops points that are not turns and can
 * remove a point by index, and Vec2, a row and column pair compared by value. Most expectations
 * are written as Print output, which shows only the points still in use.
 */
using Vantor.Game.Board;

namespace Vantor.Tests.Game.Board;

public sealed class GridTypesTests
{
    private static Vec2 V(int r, int c) => new(r, c);

    public static TheoryData<Vec2[], string> Paths => new()
    {
        // A real turn stays.
        { [V(2, 1), V(2, 4), V(5, 4)], "lpath=(2,1)(2,4)(5,4)" },
        // (6,4) lies between two points of row 6.
        { [V(3, 1), V(6, 1), V(6, 4), V(6, 7)], "lpath=(3,1)(6,1)(6,7)" },
        // A straight run through a middle point of one column.
        { [V(1, 3), V(4, 3), V(7, 3)], "lpath=(1,3)(7,3)" },
        // Two redundant points in a four-point path: both go.
        { [V(2, 2), V(2, 4), V(2, 6), V(2, 9)], "lpath=(2,2)(2,9)" },
        // Two turns, nothing to trim.
        { [V(1, 2), V(0, 2), V(0, 5), V(1, 5)], "lpath=(1,2)(0,2)(0,5)(1,5)" },
        // Two points are never trimmed.
        { [V(3, 1), V(0, 1)], "lpath=(3,1)(0,1)" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Construction_trims_points_that_are_not_turns(Vec2[] points, string printed)
    {
        // LPath has a separate constructor for two, three and four points, so the length of the
        // row picks one.
        var path = points.Length switch
        {
            2 => new LPath(points[0], points[1]),
            3 => new LPath(points[0], points[1], points[2]),
            _ => new LPath(points[0], points[1], points[2], points[3]),
        };

        Assert.Equal(printed, path.Print());
        // Trimming lowers N but keeps the array's length. The path (2,2)(2,4)(2,6)(2,9) ends with
        // N = 2 and four slots, so its last point is PATH[1], not PATH[3].
        Assert.Equal(points.Length, path.PATH.Length);
        Assert.Equal(points[0], path.PATH[0]);
        Assert.Equal(points[^1], path.PATH[path.N - 1]);
    }

    [Theory]
    [InlineData(0, 3, "lpath=(2,1)(0,5)(1,5)")]
    [InlineData(3, 3, "lpath=(1,2)(2,1)(0,5)")]
    [InlineData(1, 3, "lpath=(1,2)(0,5)(1,5)")]
    [InlineData(4, 4, "lpath=(1,2)(2,1)(0,5)(1,5)")]
    [InlineData(5, 4, "lpath=(1,2)(2,1)(0,5)(1,5)")]
    [InlineData(-1, 4, "lpath=(1,2)(2,1)(0,5)(1,5)")]
    public void Remove_shifts_the_later_points_forward_and_ignores_bad_indexes(int index, int n, string printed)
    {
        // Points chosen so that no trimming happens on construction.
        var path = new LPath(V(1, 2), V(2, 1), V(0, 5), V(1, 5));
        Assert.Equal(4, path.N);

        // Valid indexes run from 0 to N - 1. Index 3 drops the last point, while 4, 5 and -1
        // change nothing.
        path.Remove(index);

        Assert.Equal(n, path.N);
        Assert.Equal(4, path.PATH.Length);
        Assert.Equal(printed, path.Print());
    }

    [Theory]
    [InlineData(0, 0, "(0,0)")]
    [InlineData(3, 12, "(3,12)")]
    [InlineData(-1, 4, "(-1,4)")]
    public void Vec2_prints_without_spaces(int r, int c, string printed) => Assert.Equal(printed, V(r, c).Print());

    [Fact]
    public void Vec2_is_a_value_and_none_is_not_the_origin()
    {
        var a = V(2, 3);
        var b = a;
        // Vec2 is a struct, so b is a copy and writing to it leaves a at (2,3).
        b.R = 9;
        Assert.Equal(V(2, 3), a);
        Assert.Equal(default, new Vec2());

        Vec2? none = null;
        // The explicit type argument compares both sides as nullable, so a missing point stays
        // distinct from the real cell (0,0).
        Assert.NotEqual<Vec2?>(V(0, 0), none);
    }
}
