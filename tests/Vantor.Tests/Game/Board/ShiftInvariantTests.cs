/*
 * Checks with random boards what a match may and may not change under rules 1 to 7. The generator
 * draws a board, two distinct cells and a rule; Check plays the match on a fixture and compares
 * the result with tile references taken beforehand. A refused pair must change nothing, while an
 * accepted one may reorder at most the rows or columns through its two cells. Those lines are
 * compared segment by segment with an order worked out here. The snapshot holds references, not
 * copies, so isDie read from it after the match gives the state after the match.
 */
using CsCheck;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Board;

/// <summary>Random boards, a random pair and a random rule: what every shift must keep.</summary>
public sealed class ShiftInvariantTests
{
    public sealed record Setup(string[] Layout, (int R, int C) A, (int R, int C) B, int Rule)
    {
        /// <summary>
        /// The text a record generates would show Layout only as an array type name, so the rows
        /// are spelled out to let a failing board be rebuilt by hand.
        /// </summary>
        public override string ToString() =>
            $"rule {Rule}, pair ({A.R},{A.C})-({B.R},{B.C}), board [{string.Join(" ", Layout)}]";
    }

    /// <summary>
    /// Cells are one-based: with 5 columns, a = 7 gives row 2, column 3. Draw 0 takes the cell to
    /// the right and 1 the cell below; draws 2 to 4, and 0 or 1 at the last column or row, use the
    /// independent cell b. Draws where both cells coincide are filtered out.
    /// </summary>
    private static readonly Gen<Setup> Boards =
        from rows in Gen.Int[4, 10]
        from cols in Gen.Int[2, 9]
        from cells in Gen.Int[0, 9].Array[rows * cols]
        from a in Gen.Int[0, (rows * cols) - 1]
        from neighbour in Gen.Int[0, 4]
        from b in Gen.Int[0, (rows * cols) - 1]
        from rule in Gen.Int[1, 7]
        let ar = (a / cols) + 1
        let ac = (a % cols) + 1
        let pb = neighbour switch
        {
            // Half the pairs are neighbours, which always connect.
            0 when ac < cols => (ar, ac + 1),
            1 when ar < rows => (ar + 1, ac),
            _ => ((b / cols) + 1, (b % cols) + 1),
        }
        where pb != (ar, ac)
        select new Setup(Picture(rows, cols, cells, (ar, ac), pb), (ar, ac), pb, rule);

    [Fact]
    public void Every_shift_keeps_lines_bricks_segments_and_occupancy()
    {
        var accepted = 0;
        var rejected = 0;
        // One thread, because the lambda increments the two captured counters without locking.
        Boards.Sample(
            s =>
            {
                if (Check(s))
                {
                    accepted++;
                }
                else
                {
                    rejected++;
                }
            },
            iter: 400,
            threads: 1);

        // The sample must exercise both outcomes.
        Assert.True(accepted > 100, $"only {accepted} accepted pairs");
        Assert.True(rejected > 10, $"only {rejected} rejected pairs");
    }

    // Returns whether the pair was removed.
    private static bool Check(Setup s)
    {
        var f = BoardFixture.Build(s.Layout);
        var board = f.Board;
        var before = Snapshot(f);
        // Bricks are found before the match, so that each can later be looked for at the very cell
        // it started in.
        var bricks = Cells(f).Where(p => !f.TileAt(p.R, p.C).IsNormalBox()).ToDictionary(p => p, p => f.TileAt(p.R, p.C));

        f.Match(s.Rule, s.A.R, s.A.C, s.B.R, s.B.C);

        var first = before[s.A];
        var removed = first.isDie();
        if (!removed)
        {
            // Identity is compared rather than pictures, so swapping two tiles with the same
            // letter would also fail.
            Assert.All(Cells(f), p => Assert.Same(before[p], f.TileAt(p.R, p.C)));
            Assert.All(before.Values, t => Assert.Empty(t.listTarget));
            AssertMap(f);
            return false;
        }

        Assert.True(before[s.B].isDie());
        var byRow = s.Rule is 2 or 3 or 6;
        // Rule 1 moves nothing and has no lines. Distinct folds a pair that shares its row or
        // column into one line, so that it is checked once.
        var lines = s.Rule == 1 ? Array.Empty<int>() : new[] { byRow ? s.A.R : s.A.C, byRow ? s.B.R : s.B.C }.Distinct().ToArray();
        // Rows and Cols count the ring on both sides; taking 2 off leaves the inner cells,
        // numbered 1 to length.
        var length = byRow ? f.Cols - 2 : f.Rows - 2;
        (int R, int C) At(int line, int k) => byRow ? (line, k) : (k, line);

        foreach (var p in Cells(f))
        {
            var line = byRow ? p.R : p.C;
            if (!lines.Contains(line))
            {
                Assert.Same(before[p], f.TileAt(p.R, p.C));
            }

            Assert.Same(f.TileAt(p.R, p.C).GameObject, f.ObjectAt(p.R, p.C));
        }

        foreach (var (p, brick) in bricks)
        {
            Assert.Same(brick, f.TileAt(p.R, p.C));
            Assert.Empty(brick.listTarget);
        }

        // Positions start at 1, so the 0 used for the other rules never equals k and adds no cut.
        var split = s.Rule switch { 6 => board.centerCol, 7 => board.centerRow, _ => 0 };
        foreach (var line in lines)
        {
            var old = Enumerable.Range(1, length).Select(k => before[At(line, k)]).ToArray();
            var now = Enumerable.Range(1, length).Select(k => f.TileAt(At(line, k).R, At(line, k).C)).ToArray();
            // Sorting by name takes position out of the comparison: the line must hold the same
            // tiles, dead ones included. OrderBy keeps ties in line order, so this relies on names
            // that differ within a line.
            Assert.Equal(old.OrderBy(t => t.GameObject.Name), now.OrderBy(t => t.GameObject.Name));

            // Segments: cut by bricks and, for rules 6 and 7, before the split position.
            var segment = new int[length + 1];
            for (var k = 1; k <= length; k++)
            {
                // A brick opens a new segment and shares its number with the cells after it. For
                // ".ax#.cx." cells 1 to 3 get 0 and 4 to 8 get 1; with a split at 5, cells 5 to 8
                // get 2.
                var cut = !old[k - 1].IsNormalBox() || k == split;
                segment[k] = k == 1 ? 0 : segment[k - 1] + (cut ? 1 : 0);
            }

            foreach (var seg in Enumerable.Range(1, length).GroupBy(k => segment[k]))
            {
                var cells = seg.Where(k => old[k - 1].IsNormalBox()).ToArray();
                // The removed pair is already dead when this runs, so it drops out of both lists,
                // and the survivors must keep their relative order.
                var liveBefore = cells.Where(k => !old[k - 1].isDie()).Select(k => old[k - 1]).ToArray();
                var liveAfter = cells.Where(k => !now[k - 1].isDie()).Select(k => now[k - 1]).ToArray();
                Assert.Equal(liveBefore, liveAfter);
                Assert.All(cells, k => Assert.True(now[k - 1].IsNormalBox()));

                // The live tiles close up without gaps at the rule's end of the segment.
                var lowEnd = s.Rule is 2 or 4 || (s.Rule is 6 or 7 && seg.First() < split);
                // With cells 4 to 8 and two live tiles, the low end expects 4 and 5, the high end
                // skips three and expects 7 and 8.
                var expected = lowEnd ? cells.Take(liveAfter.Length) : cells.Skip(cells.Length - liveAfter.Length);
                Assert.Equal(expected, cells.Where(k => !now[k - 1].isDie()));
            }

            for (var k = 1; k <= length; k++)
            {
                var t = now[k - 1];
                var (r, c) = At(line, k);
                if (t.isDie())
                {
                    Assert.Empty(t.listTarget);
                }
                else if (t.IsNormalBox())
                {
                    Assert.Equal(new Vec2(r, c), t.GetValue());
                    var target = Assert.Single(t.listTarget);
                    Assert.Equal(board.POS[r, c], target.to);
                    // The index in the old line gives the starting position, so the duration must
                    // equal the cells travelled, 0 for a tile that stays.
                    var from = Array.IndexOf(old, t) + 1;
                    Assert.Equal(Math.Abs(k - from), target.durationMove);
                }
            }
        }

        AssertMap(f);
        return true;
    }

    private static void AssertMap(BoardFixture f)
    {
        for (var r = 0; r < f.Rows; r++)
        {
            for (var c = 0; c < f.Cols; c++)
            {
                var inner = r > 0 && c > 0 && r < f.Rows - 1 && c < f.Cols - 1;
                // The map is true for live tiles and bricks, false for dead tiles and the whole
                // ring. The short circuit keeps TileAt from being asked about ring cells.
                var expected = inner && !f.TileAt(r, c).isDie();
                Assert.True(expected == f.Board.map[r, c], $"map at ({r},{c})");
            }
        }
    }

    private static Dictionary<(int R, int C), Tile> Snapshot(BoardFixture f) =>
        Cells(f).ToDictionary(p => p, p => f.TileAt(p.R, p.C));

    private static IEnumerable<(int R, int C)> Cells(BoardFixture f)
    {
        for (var r = 1; r < f.Rows - 1; r++)
        {
            for (var c = 1; c < f.Cols - 1; c++)
            {
                yield return (r, c);
            }
        }
    }

    /// <summary>
    /// Draws 4 to 9 give each of a, b and c twice, 0 to 2 an empty cell and 3 a brick. The letter z
    /// is kept for the pair, so its two tiles match and no third tile does.
    /// </summary>
    private static string[] Picture(int rows, int cols, int[] cells, (int, int) a, (int, int) b) =>
        BoardFixture.Picture(rows, cols, (r, c) =>
            (r, c) == a || (r, c) == b ? 'z' : cells[((r - 1) * cols) + c - 1] switch
            {
                <= 2 => '.',
                3 => '#',
                var v => (char)('a' + (v % 3)),
            });
}
