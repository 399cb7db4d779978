/*
 * Checks what a player sees on highlighted tiles by reading colour and shader pattern from their
 * materials. The first test calls MoveUp directly on a small fixture board. The second drives a
 * whole headless game through taps and Find, then looks at the bricks as well.
 */
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Game.Board;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Level;

/// <summary>The selection and the hint differ in shape as well as colour, on one tile after the other too.</summary>
public sealed class TileHighlightTests
{
    /// <summary>
    /// The flag given to MoveUp is true for a hint and false for a selection; the expected look
    /// follows the last flag, so nothing of an earlier highlight may remain.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false, true }, true)]
    [InlineData(new[] { true, true, false }, false)]
    public void The_last_highlight_decides_colour_and_pattern(bool[] finds, bool hint)
    {
        // One row of two different tiles: (1, 1) is highlighted, (1, 2) is the untouched
        // neighbour.
        var f = BoardFixture.Build("ab");
        var tile = f.TileAt(1, 1);

        foreach (var find in finds)
        {
            tile.MoveUp(find);
        }

        var material = tile.stateBGRender.Material!;
        Assert.True(tile.stateBGRender.Enabled);
        Assert.Equal(hint ? BoardFixture.FindColor : BoardFixture.SelectColor, material.Color);
        Assert.Equal(hint ? ShaderContract.DashedRingPattern : ShaderContract.RingPattern, material.GetFloat(ShaderContract.Pattern));

        // The neighbour's highlight is a material of its own.
        Assert.Equal(ShaderContract.PlainPattern, f.TileAt(1, 2).stateBGRender.Material!.GetFloat(ShaderContract.Pattern));
    }

    [Fact]
    public void In_the_game_a_selection_is_a_solid_ring_a_hint_a_dashed_ring_and_bricks_are_stone()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions { StartLevel = 8 });
        // The first frame starts the scene, and the board is read only after it.
        game.Frames(1);
        var board = MainObjControl.Instant.typeAction;
        // This call also fills HINT_POS0 and HINT_POS1, which are read next.
        Assert.True(board.CheckIsAvailable());
        // GetValue is compared with this below, so it yields a tile's position and not its animal.
        var hinted = board.HINT_POS0!.Value;

        // A tile that is not part of the hint's pair, tapped first.
        var other = Enumerable.Range(1, board.row - 2)
            .SelectMany(r => Enumerable.Range(1, board.col - 2).Select(c => board.listScipt[r, c]))
            .First(t => t.State == Tile.state.free && t.GetValue() != hinted && t.GetValue() != board.HINT_POS1!.Value);
        game.TapCell(other.row, other.col);
        AssertHighlight(other, BoardSetup.SelectColor, ShaderContract.RingPattern);

        // A second tap on the same tile lets the selection go, so the hint is shown with nothing
        // selected.
        game.TapCell(other.row, other.col);
        board.Find();
        AssertHighlight(board.listScipt[hinted.R, hinted.C], BoardSetup.FindColor, ShaderContract.DashedRingPattern);

        // Cast flattens the two-dimensional array; its entries may be null, and the pattern drops
        // those.
        var bricks = board.listScipt.Cast<Tile?>().Where(t => t is { State: Tile.state.block }).ToList();
        // Level 8 has two bricks. The count also keeps the Assert.All checks below from passing on
        // an empty list.
        Assert.Equal(2, bricks.Count);
        Assert.All(bricks, b => Assert.Equal(ShaderContract.StonePattern, b!.faceBgRender.Material!.GetFloat(ShaderContract.Pattern)));
        Assert.All(bricks, b => Assert.Equal(BoardSetup.BrickTopColor, b!.faceBgRender.Material!.Color));
    }

    /// <summary>
    /// Enabled is checked first because a hidden ring could still hold the right colour and
    /// pattern.
    /// </summary>
    private static void AssertHighlight(Tile tile, Color color, int pattern)
    {
        Assert.True(tile.stateBGRender.Enabled);
        Assert.Equal(color, tile.stateBGRender.Material!.Color);
        Assert.Equal(pattern, tile.stateBGRender.Material!.GetFloat(ShaderContract.Pattern));
    }
}
