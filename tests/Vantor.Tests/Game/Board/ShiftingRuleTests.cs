/*
 * Pins the shifting rules down with small hand-worked boards. Each test builds a fixture from text
 * rows, plays one match through Match(rule, first cell, second cell) and compares the resulting
 * picture, tile identities and slide orders. Original finds a tile by the cell it started in,
 * TileAt by the cell it occupies now, and the tests use both to follow a tile through a shift.
 * Further tests cover pairs across two lines, tiles removed earlier, refused pairs and the timing
 * of the slides.
 */
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Board;

public sealed class ShiftingRuleTests
{
    // The worked example: one line of eight cells. Row form: inner row 1, columns 1..8; the
    // column form is the same picture stood on end (inner column 1, rows 1..8).
    // Plain: tiles a, b, c at 2, 5, 6 remain after the pair x x at 3 and 4 goes.
    private const string Plain = ".axxbc..";

    // With a brick: tiles a and c at 2 and 6 remain after the pair x x at 3 and 7 goes round the ring.
    private const string Bricked = ".ax#.cx.";

    /// <summary>
    /// Positions are one-based along the line. From and To run in parallel: the tile that starts at
    /// From[i] must end at To[i]. X1 and X2 are the pair to be removed.
    /// </summary>
    public sealed record LineCase(string Name, int Rule, string Line, int X1, int X2, int[] From, int[] To)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Bricks bound each segment: in ".ax#.cx." rule 3 packs cells 1 to 3 and 5 to 8 separately, so
    /// a goes from 2 to 3 and c from 6 to 8. Rules 6 and 7 pack the cells before the split towards
    /// 1 and the rest towards 8. They cut the plain line at 5 and at 4, yet agree because cell 4 is
    /// empty once the pair has gone.
    /// </summary>
    public static TheoryData<LineCase> LineCases => new()
    {
        new("rule 1 leaves the row", 1, Plain, 3, 4, [2, 5, 6], [2, 5, 6]),
        new("rule 2 closes the row to column 1", 2, Plain, 3, 4, [2, 5, 6], [1, 2, 3]),
        new("rule 3 closes the row to column 8", 3, Plain, 3, 4, [2, 5, 6], [6, 7, 8]),
        new("rule 4 closes the column to row 1", 4, Plain, 3, 4, [2, 5, 6], [1, 2, 3]),
        new("rule 5 closes the column to row 8", 5, Plain, 3, 4, [2, 5, 6], [6, 7, 8]),
        new("rule 6 splits the row before centerCol 5", 6, Plain, 3, 4, [2, 5, 6], [1, 7, 8]),
        new("rule 7 splits the column before centerRow 4", 7, Plain, 3, 4, [2, 5, 6], [1, 7, 8]),
        new("rule 1 with a brick", 1, Bricked, 3, 7, [2, 6], [2, 6]),
        new("rule 2 with a brick", 2, Bricked, 3, 7, [2, 6], [1, 5]),
        new("rule 3 with a brick", 3, Bricked, 3, 7, [2, 6], [3, 8]),
        new("rule 4 with a brick", 4, Bricked, 3, 7, [2, 6], [1, 5]),
        new("rule 5 with a brick", 5, Bricked, 3, 7, [2, 6], [3, 8]),
        new("rule 6 with a brick", 6, Bricked, 3, 7, [2, 6], [1, 8]),
        new("rule 7 with a brick", 7, Bricked, 3, 7, [2, 6], [1, 8]),
        new("rule 2, brick in the first cell", 2, "#.a.xxb.", 5, 6, [3, 7], [2, 3]),
        new("rule 3, brick in the first cell", 3, "#.a.xxb.", 5, 6, [3, 7], [7, 8]),
        new("rule 2, two bricks side by side", 2, "a.##b.xx", 7, 8, [1, 5], [1, 5]),
        new("rule 3, two bricks side by side", 3, "a.##b.xx", 7, 8, [1, 5], [2, 8]),
        new("rule 6, brick at centerCol", 6, "a.x.#b.x", 3, 8, [1, 6], [1, 8]),
        new("rule 7, brick at centerRow", 7, "a.x#.b.x", 3, 8, [1, 6], [1, 8]),
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void The_worked_example_closes_up_as_the_rule_says(LineCase c)
    {
        // The column rules get the line stood on end, one string per character, which makes a
        // board of eight rows and one column.
        var column = c.Rule is 4 or 5 or 7;
        var f = column ? BoardFixture.Build(c.Line.Select(ch => ch.ToString()).ToArray()) : BoardFixture.Build(c.Line);
        (int R, int C) At(int k) => column ? (k, 1) : (1, k);
        // The references are taken before the match and kept, since afterwards another tile may
        // occupy the starting cell.
        var moving = c.From.Select(k => f.Original(At(k).R, At(k).C)).ToArray();
        var bricks = Enumerable.Range(1, 8).Where(k => c.Line[k - 1] == '#').ToDictionary(k => k, k => f.TileAt(At(k).R, At(k).C));

        f.Match(c.Rule, At(c.X1).R, At(c.X1).C, At(c.X2).R, At(c.X2).C);

        Assert.True(f.Original(At(c.X1).R, At(c.X1).C).isDie(), "the pair was removed");
        for (var i = 0; i < moving.Length; i++)
        {
            var (r, cc) = At(c.To[i]);
            var tile = moving[i];
            // The tile grid, the object grid and the tile's own stored position must all agree on
            // the new cell; updating only one of them would leave the board inconsistent.
            Assert.Same(tile, f.TileAt(r, cc));
            Assert.Same(tile.GameObject, f.ObjectAt(r, cc));
            Assert.Equal(new Vec2(r, cc), tile.GetValue());
            if (c.Rule == 1)
            {
                Assert.Empty(tile.listTarget);
            }
            else
            {
                // One slide order each, also for a tile that stays (distance 0); one second per cell.
                var target = Assert.Single(tile.listTarget);
                Assert.Equal(f.CellPosition(r, cc), target.to);
                Assert.Equal(Math.Abs(c.To[i] - c.From[i]), target.durationMove);
            }
        }

        foreach (var (k, brick) in bricks)
        {
            Assert.Same(brick, f.TileAt(At(k).R, At(k).C));
            Assert.Empty(brick.listTarget);
        }

        // Rebuilds the picture from From and To. For rule 2 on the plain line, cell 1 is To[0], so
        // it takes the letter at From[0] = 2, which is a; the whole gives "abc.....".
        var expected = new string(Enumerable.Range(1, 8).Select(k =>
            bricks.ContainsKey(k) ? '#' : c.To.Contains(k) ? c.Line[c.From[Array.IndexOf(c.To, k)] - 1] : '.').ToArray());
        Assert.Equal(expected, column ? string.Concat(f.Picture()) : f.Picture()[0]);
    }

    [Fact]
    public void Rule_7_on_sixteen_rows_splits_them_into_one_to_seven_and_eight_to_sixteen()
    {
        // Live tiles at rows 3, 6, 7 (upper part) and 8, 11 (lower part); the pair at 9 and 10.
        var line = "..a..bcdxxe.....";
        var f = BoardFixture.Build(line.Select(ch => ch.ToString()).ToArray());
        // The split row belongs to the lower part: d at row 8 goes down to row 15, while c at row
        // 7 goes up to row 3.
        Assert.Equal(8, f.Board.centerRow);

        f.Match(7, 9, 1, 10, 1);

        Assert.Equal("abc" + new string('.', 11) + "de", string.Concat(f.Picture()));
        Assert.Equal(new Vec2(15, 1), f.Original(8, 1).GetValue());
        Assert.Equal(new Vec2(16, 1), f.Original(11, 1).GetValue());
    }

    [Fact]
    public void Row_rules_rebuild_the_row_of_each_tile_when_the_pair_spans_two_rows()
    {
        // x at (1,3) and (2,6), joined by an L through (1,6).
        string[] layout = [".ax....b", "c....x.d"];

        var left = BoardFixture.Build(layout);
        left.Match(2, 1, 3, 2, 6);
        Assert.Equal(["ab......", "cd......"], left.Picture());

        var right = BoardFixture.Build(layout);
        right.Match(3, 1, 3, 2, 6);
        Assert.Equal(["......ab", "......cd"], right.Picture());
    }

    [Fact]
    public void Column_rules_rebuild_both_columns_of_a_pair_in_one_row_and_no_other()
    {
        // Columns 1 and 2 close up to row 1, giving a over c and e alone. Column 3 keeps its gap
        // between b and d, because neither tile of the pair stands in it.
        var f = BoardFixture.Build("a.b", "...", "xx.", "ced");
        var untouched = new[] { f.TileAt(1, 3), f.TileAt(4, 3) };

        f.Match(4, 3, 1, 3, 2);

        Assert.Equal(["aeb", "c..", "...", "..d"], f.Picture());
        Assert.All(untouched, t => Assert.Empty(t.listTarget));
    }

    [Fact]
    public void Earlier_removed_tiles_are_reordered_but_never_shown_or_moved()
    {
        var f = BoardFixture.Build(".a.xx.b.");
        // These four cells are empty from the start. Their dead tiles still take part in the
        // reordering, so they are followed by reference.
        var gone = new[] { f.Original(1, 1), f.Original(1, 3), f.Original(1, 6), f.Original(1, 8) };

        f.Match(2, 1, 4, 1, 5);

        Assert.Equal("ab......", f.Picture()[0]);
        foreach (var t in gone)
        {
            Assert.True(t.isDie());
            Assert.False(t.GameObject.ActiveSelf);
            Assert.Empty(t.listTarget);
            // A dead tile gets no slide order, so its object must already stand at the cell its
            // row and col name.
            Assert.Equal(t.GameObject.Transform.LocalPosition, f.CellPosition(t.row, t.col));
        }

        // The last cell must hold one of the earlier dead tiles, not one of the pair just removed.
        Assert.Contains(f.TileAt(1, 8), gone);
    }

    /// <summary>
    /// Columns: name, rule, then row and column of the first and second cell. The different animals
    /// are neighbours, x at (2,3) and y at (2,4), so a missing path cannot be the cause of that
    /// refusal.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Rejections => new()
    {
        { "different animals", 2, 2, 3, 2, 4 },
        { "no path", 3, 2, 1, 2, 6 },
        { "no path, rule 1", 1, 2, 1, 2, 6 },
        { "rule out of range", 9, 2, 1, 2, 2 },
        { "rule 0", 0, 2, 1, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void A_rejected_pair_moves_nothing_and_clears_the_selection(string name, int rule, int r1, int c1, int r2, int c2)
    {
        _ = name;
        // The x tiles at (2,1) and (2,6) are walled in: three segments cannot join them.
        var f = BoardFixture.Build("zzzzzzz", "xaxybxz", "zzzzzzz");
        var before = f.Picture();
        var tiles = AllTiles(f);

        f.Match(rule, r1, c1, r2, c2);

        Assert.Equal(before, f.Picture());
        // Compares the tiles themselves, because two z tiles trading places would leave the
        // picture unchanged.
        Assert.Equal(tiles, AllTiles(f));
        Assert.All(tiles, t => Assert.Empty(t.listTarget));
        Assert.All(tiles, t => Assert.False(t.isDie()));
        Assert.Null(f.Board.pos1);
        Assert.Null(f.Board.pos2);
        Assert.False(f.TileAt(r2, c2).stateBGRender.Enabled);

        // A rule outside 1..7 tests nothing, so no failure sound and the first tile stays lit.
        var ruled = rule is >= 1 and <= 7;
        Assert.Equal(!ruled, f.TileAt(r1, c1).stateBGRender.Enabled);
        // The sounds are compared as a whole list, so an extra or missing one fails as well.
        Assert.Equal(ruled ? ["SoundChoice", "SoundFalse"] : new[] { "SoundChoice" }, f.Sounds);
    }

    [Fact]
    public void Slides_run_at_one_speed_so_the_farthest_tile_arrives_last()
    {
        // A second row keeps a pair on the board so no reshuffle follows the match.
        var f = BoardFixture.Build(new BoardFixture.Options(SpeedMove: 4f, WaitToMove: 0.1f), ".axxbc..", "yy......");
        var a = f.Original(1, 2);
        var b = f.Original(1, 5);
        var height = b.Transform.LocalPosition.Y;

        f.Match(2, 1, 3, 1, 4);

        // 0.1 s start wait, then 4 cells per second: a (1 cell) arrives after 0.35 s, b (3 cells) after 0.85 s.
        f.Seconds(0.1f);
        Assert.Equal(f.CellPosition(1, 5), b.Transform.LocalPosition);
        // At 0.4 s in all, a has arrived, while b has slid for 0.3 s, or 1.2 cells, from column 5
        // to about 3.8. That lies inside the range from 2 to 4 checked below, where columns run
        // along Z.
        f.Seconds(0.3f);
        Assert.Equal(f.CellPosition(1, 1), a.Transform.LocalPosition);
        Assert.False(a.isMoving);
        Assert.True(b.isMoving);
        Assert.InRange(b.Transform.LocalPosition.Z, f.CellPosition(1, 2).Z, f.CellPosition(1, 4).Z);
        f.Seconds(0.5f);
        Assert.Equal(f.CellPosition(1, 2), b.Transform.LocalPosition);
        // The height must be back at its value from before the match, whatever it was during the
        // slide.
        Assert.Equal(height, b.Transform.LocalPosition.Y);
        Assert.False(b.isMoving);
    }

    /// <summary>
    /// Lists the inner tiles row by row, so comparing two lists also compares which cell each tile
    /// is in.
    /// </summary>
    private static List<Tile> AllTiles(BoardFixture f)
    {
        var list = new List<Tile>();
        for (var r = 1; r < f.Rows - 1; r++)
        {
            for (var c = 1; c < f.Cols - 1; c++)
            {
                list.Add(f.TileAt(r, c));
            }
        }

        return list;
    }
}
