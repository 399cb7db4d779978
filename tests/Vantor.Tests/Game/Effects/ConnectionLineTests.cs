/*
 * Checks the line drawn between the two tiles of a match: which points it gets and how long it
 * stays up. The matches use rule 1, under which no tile shifts, so the points depend only on the
 * starting layout. The line is one object reused by successive matches, while each match starts
 * its own hiding timer, and the last test covers how those overlap.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Game.Board;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Effects;

public sealed class ConnectionLineTests
{
    /// <summary>
    /// Rows run along x and columns along z; the fixed height 0.2 lifts the points above the cells.
    /// </summary>
    private static Vector3 P(float x, float z) => new(x, 0.2f, z);

    /// <summary>
    /// Columns: name, board scale along x, layout, the two cells, expected points in order. The
    /// scale reaches only x: at 0.8, row 1 of three moves from -1 to -0.8 while z stays as it was.
    /// </summary>
    public static TheoryData<string, float, string[], (int, int), (int, int), Vector3[]> Lines => new()
    {
        // Board 3x7 inner (5x9 with the ring): cell (r, c) sits at x = r - 2, z = c - 4.
        { "neighbours: two points", 1f, ["aaaaaaa", "axxaaaa", "aaaaaaa"], (2, 2), (2, 3), [P(0, -2), P(0, -1)] },
        {
            "straight with a gap: four points, the middle two on the run",
            1f,
            ["aaaaaaa", "x...xaa", "aaaaaaa"],
            (2, 1),
            (2, 5),
            [P(0, -3), P(0, 0), P(0, 0), P(0, 1)]
        },
        {
            "L: the first corner falls on the first tile",
            1f,
            ["x..aaaa", "aa.aaaa", "aaxaaaa"],
            (1, 1),
            (3, 3),
            [P(-1, -3), P(-1, -3), P(-1, -1), P(1, -1)]
        },
        {
            // maxR = 0.8 * 3 * 0.5 + 0.2 = 1.4: the ring row is drawn 0.2 outside the inner cells' edge (1.2).
            "U through the ring row 0, board scaled 0.8 along x",
            0.8f,
            ["axaaxaa", "aaaaaaa", "aaaaaaa"],
            (1, 2),
            (1, 5),
            [P(-0.8f, -2), P(-1.4f, -2), P(-1.4f, 1), P(-0.8f, 1)]
        },
        {
            // maxC = 7 * 0.5 + 0.2 = 3.7: the ring column is drawn 0.2 outside the edge (3.5).
            "round the ring column 0",
            1f,
            ["xaaaaaa", "aaaaaaa", "xaaaaaa"],
            (1, 1),
            (3, 1),
            [P(-1, -3), P(-1, -3.7f), P(1, -3.7f), P(1, -3)]
        },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_match_draws_its_path_above_the_board(string name, float barScale, string[] layout, (int R, int C) a, (int R, int C) b, Vector3[] points)
    {
        _ = name;
        var f = BoardFixture.Build(new BoardFixture.Options(BarScale: barScale), layout);

        f.Match(1, a.R, a.C, b.R, b.C);

        Assert.True(f.Line.GameObject.ActiveSelf);
        var line = f.Line.line;
        Assert.Equal(points.Length, line.PositionCount);
        for (var i = 0; i < points.Length; i++)
        {
            // Distances are compared with a tolerance, since scaled coordinates such as -1.4 are
            // not exact in floating point.
            Assert.True(Vector3.Distance(points[i], line.GetPosition(i)) < 1e-5f, $"point {i}: {line.GetPosition(i)} instead of {points[i]}");
        }
    }

    [Fact]
    public void The_line_hides_after_0_22_seconds_and_waits_while_time_is_stopped()
    {
        var f = BoardFixture.Build("xxyy", "aaaa");

        f.Match(1, 1, 1, 1, 2);
        f.Frames(6);
        // Six frames have run; the 120 stopped ones must not count. Seven more make 13 and the
        // line is still up, and the 14th hides it: at 60 frames a second, 0.22 s is 13.2 frames.
        Time.TimeScale = 0f;
        f.Frames(120);
        Assert.True(f.Line.GameObject.ActiveSelf);

        Time.TimeScale = 1f;
        f.Frames(7);
        Assert.True(f.Line.GameObject.ActiveSelf);
        f.Frames(1);
        Assert.False(f.Line.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_match_moves_the_line_and_the_first_timer_hides_it_early()
    {
        var f = BoardFixture.Build("xxyyzz", "aaaaaa");

        f.Match(1, 1, 1, 1, 2);
        f.Frames(6);
        f.Match(1, 1, 3, 1, 4);

        Assert.True(f.Line.GameObject.ActiveSelf);
        // On two rows by six columns, cell (1, 3) sits at x = 1 - 1.5 and z = 3 - 3.5, so the line
        // already starts at the second pair.
        Assert.Equal(P(-0.5f, -0.5f), f.Line.line.GetPosition(0));

        // The first match's timer falls due 14 frames after it and hides the second line.
        f.Frames(8);
        Assert.False(f.Line.GameObject.ActiveSelf);
        // The second match's own timer falls due within these frames and must find nothing left to
        // change.
        f.Frames(30);
        Assert.False(f.Line.GameObject.ActiveSelf);
    }
}
