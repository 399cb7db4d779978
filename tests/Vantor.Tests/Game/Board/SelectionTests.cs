/*
 * Covers the ground rules of picking tiles: which play rule a level uses, how the board's cells
 * are laid out, and what a tap does to the selection, to a shown hint and to a displaced tile. The
 * tests build small boards through BoardFixture and read pos1, found0 and the tile highlights
 * after tapping. ShowHint puts a hint in place directly, so the tap tests do not depend on the
 * hint search.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Board;

public sealed class SelectionTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 6)]
    [InlineData(7, 7)]
    [InlineData(8, 1)]
    [InlineData(14, 7)]
    [InlineData(98, 7)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    public void The_rule_repeats_every_seven_levels(int level, int rule)
    {
        // The board content does not matter here, only the level. The expected rules fit (level -
        // 1) % 7 + 1: level 100 gives 99 % 7 + 1 = 2, and level 7 gives 7 rather than 0.
        var f = BoardFixture.Build("a");
        f.Board.SetTypePlay(level);
        Assert.Equal(rule, f.Board.checkType);
    }

    [Fact]
    public void Board_geometry_follows_the_board_size()
    {
        var b = BoardFixture.Build("a").Board;
        b.PreLoad(12, 9, 1f);
        b.SetValue();

        Assert.Equal((12, 9), (b.row, b.col));
        Assert.Equal(5, b.centerRow);
        Assert.Equal(4, b.centerCol);
        // The 12x9 size includes the ring, leaving 10 x 7 = 70 cells for tiles, which is 35 pairs.
        Assert.Equal(35, b.winValue);
        Assert.Equal(3.7f, b.maxC, 5);
        Assert.Equal(5.2f, b.maxR, 5);
        // Rows run along X and columns along Z, one unit apart and centred on zero: row 0 is at
        // -5.5 and row 11 at 5.5.
        Assert.Equal(new Vector3(-5.5f, -0.1f, -4f), b.POS[0, 0]);
        Assert.Equal(new Vector3(5.5f, -0.1f, 4f), b.POS[11, 8]);
        for (var r = 0; r < b.row; r++)
        {
            for (var c = 0; c < b.col; c++)
            {
                var inner = r > 0 && c > 0 && r < b.row - 1 && c < b.col - 1;
                Assert.Equal(inner, b.map[r, c]);
            }
        }
    }

    [Fact]
    public void Tapping_the_selected_tile_again_deselects_it_and_takes_the_hint_away()
    {
        var f = BoardFixture.Build("ab", "ab");
        ShowHint(f, (1, 1), (2, 1));

        f.Tap(1, 1);
        Assert.Equal(new Vec2(1, 1), f.Board.pos1);
        f.Tap(1, 1);

        Assert.Null(f.Board.pos1);
        Assert.Null(f.Board.found0);
        Assert.False(f.TileAt(1, 1).stateBGRender.Enabled);
        Assert.False(f.TileAt(2, 1).stateBGRender.Enabled);
        // Only the selecting tap sounds; the deselecting one is silent, and so is ShowHint.
        Assert.Equal(["SoundChoice"], f.Sounds);
    }

    [Fact]
    public void Selecting_a_hinted_tile_keeps_the_hint_and_another_tile_removes_it()
    {
        var f = BoardFixture.Build("ab", "ab");
        ShowHint(f, (1, 1), (2, 1));

        f.Tap(1, 1);

        Assert.Equal(new Vec2(1, 1), f.Board.found0);
        Assert.Equal(BoardFixture.SelectColor, Highlight(f, 1, 1));
        Assert.Equal(BoardFixture.FindColor, Highlight(f, 2, 1));
        Assert.True(f.TileAt(2, 1).stateBGRender.Enabled);

        // A fresh board is needed because the tap above has already selected a tile on the first
        // one.
        var g = BoardFixture.Build("ab", "ab");
        ShowHint(g, (1, 1), (2, 1));

        g.Tap(1, 2);

        Assert.Null(g.Board.found0);
        Assert.False(g.TileAt(1, 1).stateBGRender.Enabled);
        Assert.False(g.TileAt(2, 1).stateBGRender.Enabled);
        Assert.True(g.TileAt(1, 2).stateBGRender.Enabled);
    }

    [Fact]
    public void A_tap_puts_a_displaced_tile_back_onto_its_cell_keeping_its_height()
    {
        var f = BoardFixture.Build("ab");
        var t = f.ObjectAt(1, 2).Transform;
        t.LocalPosition = new Vector3(3f, 0.25f, -7f);

        f.Tap(1, 2);

        // Only X and Z snap back to the cell; the height of 0.25 is kept.
        Assert.Equal(f.CellPosition(1, 2) with { Y = 0.25f }, t.LocalPosition);
    }

    [Fact]
    public void Distance_runs_along_the_row_for_cells_of_one_row_and_along_the_column_otherwise()
    {
        var b = BoardFixture.Build("a").Board;
        Assert.Equal(5, b.GetDistance(new Vec2(2, 1), new Vec2(2, 6)));
        Assert.Equal(3, b.GetDistance(new Vec2(7, 4), new Vec2(4, 4)));
        // The cells differ by 3 rows and 8 columns, yet the result is 3: once the rows differ, the
        // column difference is ignored.
        Assert.Equal(3, b.GetDistance(new Vec2(7, 1), new Vec2(4, 9)));
    }

    private static Color Highlight(BoardFixture f, int r, int c) =>
        f.TileAt(r, c).stateBGRender.Material!.GetColor("_Color");

    /// <summary>
    /// Sets the hint cells and lights both tiles, because a hint consists of both; with only one of
    /// the two, the checks for its removal would prove nothing.
    /// </summary>
    private static void ShowHint(BoardFixture f, (int R, int C) a, (int R, int C) b)
    {
        f.Board.found0 = new Vec2(a.R, a.C);
        f.Board.found1 = new Vec2(b.R, b.C);
        f.TileAt(a.R, a.C).MoveUp(true);
        f.TileAt(b.R, b.C).MoveUp(true);
    }
}
