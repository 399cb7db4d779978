using Vantor.Game.Board;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Board;

public sealed class PathSearchTests
{
    public sealed record Case(string Name, string[] Layout, Vec2 S, Vec2 T, string? Path, Vec2? Middle)
    {
        public override string ToString() => Name;
    }

    private static Vec2 V(int r, int c) => new(r, c);

    private static string[] Full(int rows, int cols, params (int R, int C)[] empty) =>
        BoardFixture.Picture(rows, cols, (r, c) => empty.Contains((r, c)) ? '.' : 'a');

    // One inner row of 16 cells, everything occupied: the only path runs up to the ring row 0,
    // along it for j - 1 cells (a second segment along a row) and down to T.
    private static Case RowSecondSegment(int j, bool found) => new(
        $"second segment of {j - 1} along a row",
        Full(3, 16),
        V(1, 1),
        V(1, j),
        found ? $"lpath=(1,1)(0,1)(0,{j})(1,{j})" : null,
        found ? V(0, j) : null);

    // The same along the ring column 0: a second segment of j - 1 along a column.
    private static Case ColumnSecondSegment(int j, bool found) => new(
        $"second segment of {j - 1} along a column",
        Full(17, 3),
        V(1, 1),
        V(j, 1),
        found ? $"lpath=(1,1)(1,0)({j},0)({j},1)" : null,
        found ? V(j, 0) : null);

    // S = (r0, 1) and T = (r0, 3) with column 2 a wall: the only path is up column 1, along the
    // ring row 0 and down column 3, so the careful walk from T must go r0 cells up.
    private static Case CarefulWalk(int r0, bool found) => new(
        $"careful walk of {r0}",
        BoardFixture.Picture(r0 + 1, 4, (r, c) => r < r0 && (c == 1 || c == 3) ? '.' : 'a'),
        V(r0, 1),
        V(r0, 3),
        found ? $"lpath=({r0},1)(0,1)(0,3)({r0},3)" : null,
        found ? V(0, 3) : null);

    // S at the foot of an empty column of j cells; T beside its top: the L corner is j cells from S.
    private static Case FirstSegment(int j, bool found) => new(
        $"first segment of {j}",
        BoardFixture.Picture(j + 1, 3, (r, c) => c == 1 && r <= j ? '.' : 'a'),
        V(j + 1, 1),
        V(1, 2),
        found ? $"lpath=({j + 1},1)(1,1)(1,2)" : null,
        found ? V(1, 1) : null);

    public static TheoryData<Case> Cases => new()
    {
        new Case("neighbours in a row, walled in", Full(6, 6), V(4, 3), V(4, 4), "lpath=(4,3)(4,4)", V(4, 3)),
        new Case("neighbours in a row, T left of S", Full(6, 6), V(4, 4), V(4, 3), "lpath=(4,4)(4,3)", V(4, 4)),
        new Case("neighbours in a column", Full(6, 6), V(3, 3), V(4, 3), "lpath=(3,3)(4,3)", V(3, 3)),
        new Case("straight along a row", Full(4, 8, (2, 2), (2, 3), (2, 4), (2, 5)), V(2, 1), V(2, 6), "lpath=(2,1)(2,6)", V(2, 5)),
        new Case("straight along a column", Full(8, 4, (2, 3), (3, 3), (4, 3)), V(1, 3), V(5, 3), "lpath=(1,3)(5,3)", V(4, 3)),
        new Case(
            "L through (2,6)",
            Full(6, 8, (2, 3), (2, 4), (2, 5), (2, 6), (3, 6), (4, 6)),
            V(2, 2),
            V(5, 6),
            "lpath=(2,2)(2,6)(5,6)",
            V(2, 6)),
        new Case(
            "both L corners open: the corner on S's row wins",
            Full(6, 8, (2, 3), (2, 4), (2, 5), (2, 6), (3, 6), (4, 6), (3, 2), (4, 2), (5, 2), (5, 3), (5, 4), (5, 5)),
            V(2, 2),
            V(5, 6),
            "lpath=(2,2)(2,6)(5,6)",
            V(2, 6)),
        new Case(
            "no L: the first two-turn cell met",
            Full(6, 8, (2, 3), (2, 4), (3, 4), (4, 4), (5, 4), (5, 5)),
            V(2, 2),
            V(5, 6),
            "lpath=(2,2)(2,4)(5,4)(5,6)",
            V(5, 4)),
        new Case("U through the ring row 0", Full(3, 7), V(1, 2), V(1, 5), "lpath=(1,2)(0,2)(0,5)(1,5)", V(0, 5)),
        new Case(
            "U in one row: larger rows before smaller",
            ["a....a", "aa#.aa", "a....a"],
            V(2, 2),
            V(2, 5),
            "lpath=(2,2)(3,2)(3,5)(2,5)",
            V(3, 5)),
        new Case("walled in, not neighbours", Full(6, 6), V(3, 3), V(4, 4), null, null),
        RowSecondSegment(15, true),
        RowSecondSegment(16, false),
        ColumnSecondSegment(16, true),
        ColumnSecondSegment(17, false),
        CarefulWalk(19, true),
        CarefulWalk(20, false),
        FirstSegment(24, true),
        FirstSegment(25, false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pick_takes_the_path_the_rules_give(Case c)
    {
        var board = BoardFixture.Build(c.Layout).Board;

        var path = board.CheckpairOnly(c.S, c.T);

        Assert.Equal(c.Path, path?.Print());
        if (c.Middle is { } m)
        {
            Assert.Equal(m, board.POS_SAVE_MIDDLE);
        }
    }

    [Fact]
    public void The_ring_path_keeps_its_turn_cell_for_the_line()
    {
        var board = BoardFixture.Build(Full(3, 7)).Board;

        board.CheckpairOnly(V(1, 2), V(1, 5));

        Assert.Equal(V(1, 2), board.POS1_SAVE);
        Assert.Equal(V(0, 2), board.SHIT_ROOT_POS[0, 5]);
        Assert.Equal(-1, board.SHIT_ROOT_POS[0, 2].R);
    }

    [Fact]
    public void Marks_cover_exactly_the_empty_cells_reached_with_two_segments()
    {
        // S in the middle of a 5x5 board with a brick beside it.
        var board = BoardFixture.Build(
            ".....",
            ".....",
            ".#a..",
            ".....",
            ".....").Board;

        board.ResetShit();
        board.SetShit(V(3, 3), true);

        // Two segments reach every empty cell except the two behind the brick on S's own row.
        for (var r = 0; r < board.row; r++)
        {
            for (var c = 0; c < board.col; c++)
            {
                var expected = (r, c) == (3, 3) || (!board.map[r, c] && !(r == 3 && c < 2));
                Assert.True(expected == board.SHIT[r, c], $"mark of ({r},{c})");
            }
        }

        // (2,5) can turn on S's column at (2,3) or on S's row at (3,5): the column comes first.
        Assert.Equal(V(2, 3), board.SHIT_ROOT_POS[2, 5]);
        Assert.Equal(-1, board.SHIT_ROOT_POS[3, 5].R);
    }

    [Fact]
    public void The_quick_meeting_never_meets_S_itself()
    {
        var board = BoardFixture.Build(Full(6, 6)).Board;

        board.ResetShit();
        board.SetShit(V(4, 3), true);

        Assert.False(board.CheckShit_Fast(V(4, 4), false));
        Assert.Null(board.CheckShit(V(4, 4), false));
        Assert.NotNull(board.CheckpairOnly(V(4, 3), V(4, 4)));
    }
}
