/*
 * Pins down how the board finds a connectable pair, shows it as a hint, shuffles when there is
 * none, plays itself and ends a level. Tests draw a small board as text through BoardFixture,
 * which puts an empty ring around it, so the first character drawn is cell (1,1). They then drive
 * the board by taps, by direct calls such as Find, CheckImposible and ResetMap, and by letting
 * game time run. CheckIsAvailable leaves its result in HINT_POS0, HINT_POS1 and tcount, while Find
 * puts the shown pair in found0 and found1. Marks and AssertTilesKnowTheirCells compare boards
 * before and after a shuffle.
 */
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.Shell;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Board;

public class HintsTests
{
    [Fact]
    public void The_hint_is_the_first_live_tile_in_row_major_order_with_a_partner_and_its_first_partner()
    {
        var f = BoardFixture.Build(
            ".a.....",
            "b.b....",
            ".......",
            ".....a.",
            ".......");

        Assert.True(f.Board.CheckIsAvailable());
        Assert.Equal(new Vec2(1, 2), f.Board.HINT_POS0);
        Assert.Equal(new Vec2(4, 6), f.Board.HINT_POS1);
        // The count stops with the scan: the first live tile visited, (1,2), already has a
        // partner, so tcount is 1 and not 4.
        Assert.Equal(1, f.Board.tcount);

        // With the a pair gone the b pair is next; the scan names the earlier tile first.
        f.Board.map[1, 2] = false;
        // Occupancy lives in map and life in the tile, so a cell emptied by hand needs both
        // changed. The other a at (4,6) stays but has no partner left, which brings the scan to b.
        f.TileAt(1, 2).SetDie();
        Assert.True(f.Board.CheckIsAvailable());
        Assert.Equal((new Vec2(2, 1), new Vec2(2, 3)), (f.Board.HINT_POS0!.Value, f.Board.HINT_POS1!.Value));
    }

    [Fact]
    public void A_board_with_tiles_but_no_connectable_pair_is_dead_and_counts_its_live_tiles()
    {
        // The only equal pair touches and every other neighbour is occupied; bricks are not counted.
        var f = BoardFixture.Build(
            "bcd#",
            "faag",
            "hijk");

        Assert.False(f.Board.CheckIsAvailable());
        Assert.Null(f.Board.HINT_POS0);
        Assert.Null(f.Board.HINT_POS1);
        // With no pair to stop it the scan visits the whole board: 3 + 4 + 4 letters make 11, and
        // the brick at (1,4) is left out. The touching a tiles do not count as a hint because no
        // empty cell joins them.
        Assert.Equal(11, f.Board.tcount);
    }

    [Fact]
    public void A_dead_board_is_shuffled_until_a_pair_connects_keeping_bricks_and_empty_cells()
    {
        var f = BoardFixture.Build(
            "bcd#.",
            "faag.",
            "hi#jk");
        var before = f.Picture();

        f.Board.CheckImposible();

        var after = f.Picture();
        Assert.NotEqual(before, after);
        Assert.True(f.Board.CheckIsAvailable());
        Assert.False(f.Board.isStuck);
        // Bricks and empty cells must stay where they were, and the sorted letters below must
        // match, so tiles may only trade places: none is lost, added or changed in kind.
        Assert.Equal(Marks(before), Marks(after));
        Assert.Equal(string.Concat(before).Order(), string.Concat(after).Order());
        AssertTilesKnowTheirCells(f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_shuffle_deals_the_live_tiles_onto_the_same_cells_and_resets_them(int seed)
    {
        var f = BoardFixture.Build(
            "ab.#cd",
            "#c..ba",
            "efef.#",
            "ghhg..");
        // Drawing seed numbers first moves the scene's random source on, so the three cases start
        // from different points of its sequence.
        for (var i = 0; i < seed; i++)
        {
            f.Engine.Scene.Services.Random.Range(0, 10);
        }

        // The shuffle is given leftovers to clean up: a selection set without a tap, and a tile
        // still sliding from (1,2) towards (1,3). Afterwards the selection must be null and the
        // slide must have ended, or the tile would drift off the cell it was dealt to.
        f.Board.pos1 = new Vec2(1, 1);
        var moving = f.TileAt(1, 2);
        moving.MovingToPos(f.CellPosition(1, 3), 1);
        var before = f.Picture();

        f.Board.ResetMap();

        var after = f.Picture();
        Assert.Equal(Marks(before), Marks(after));
        Assert.Equal(string.Concat(before).Order(), string.Concat(after).Order());
        Assert.False(moving.isMoving);
        Assert.Null(f.Board.pos1);
        AssertTilesKnowTheirCells(f);
    }

    [Fact]
    public void A_tile_selected_while_a_match_kills_the_board_is_let_go_by_the_shuffle()
    {
        // Matching the z pair over the ring leaves a dead board: the a pair is walled in.
        var f = BoardFixture.Build(
            "bcd#",
            "faag",
            "hijk",
            "z##z");
        f.Match(1, 4, 1, 4, 4);
        // This tap lands before the 0.22 s removal of the z pair is over, so the selection exists
        // when the board is found dead. The 0.3 s below carry the game past that moment.
        f.Tap(1, 1);
        Assert.Equal(new Vec2(1, 1), f.Board.pos1);

        f.Seconds(0.3f);

        Assert.True(f.Board.shuffles > 0);
        Assert.Null(f.Board.pos1);
        for (var r = 1; r < f.Rows - 1; r++)
        {
            for (var c = 1; c < f.Cols - 1; c++)
            {
                var tile = f.TileAt(r, c);
                // Only live tiles are checked, since the shuffle has to put out the light along
                // with pos1. A tile left lit would look selected while the board holds no
                // selection.
                Assert.False(!tile.isDie() && tile.stateBGRender.Enabled, $"({r},{c}) still lit");
            }
        }

        // The next tap is a fresh selection of the tile tapped.
        f.Tap(1, 1);
        Assert.Equal(new Vec2(1, 1), f.Board.pos1);
        Assert.True(f.TileAt(1, 1).stateBGRender.Enabled);
    }

    [Fact]
    public void A_walled_in_board_stops_shuffling_at_the_bound_stays_as_it_is_and_says_so()
    {
        var f = BoardFixture.Build(
            "#####",
            "#a#a#",
            "#####");
        // The two a tiles can only swap with each other, so no deal ever opens a path. The loop
        // has to end at ShuffleLimit, leaving the picture unchanged, isStuck set and a single log
        // line.
        f.Board.CheckImposible();

        Assert.True(f.Board.isStuck);
        Assert.Equal(GamePlaying.ShuffleLimit, f.Board.shuffles);
        Assert.Equal(new[] { "#####", "#a#a#", "#####" }, f.Picture());
        var line = Assert.Single(f.Engine.Log.Lines);
        Assert.Contains("100 shuffles", line);

        // No hint can be shown; the request still sounds.
        f.Board.Find();
        Assert.Null(f.Board.found0);
        Assert.False(f.TileAt(2, 2).stateBGRender.Enabled);
        Assert.Contains("SoundFind", f.Sounds);
    }

    [Fact]
    public void The_stuck_state_clears_once_a_pair_connects_again()
    {
        var f = BoardFixture.Build(
            "#####",
            "#a#a#",
            "#####");
        f.Board.CheckImposible();
        Assert.True(f.Board.isStuck);

        // Taking out the brick at (2,3) opens a straight path from (2,2) to (2,4). CheckImposible
        // must run again to notice it, as isStuck is a stored result.
        f.Board.map[2, 3] = false;
        f.TileAt(2, 3).SetDie();
        f.Board.CheckImposible();
        Assert.False(f.Board.isStuck);
        Assert.Equal((new Vec2(2, 2), new Vec2(2, 4)), (f.Board.HINT_POS0!.Value, f.Board.HINT_POS1!.Value));
    }

    [Fact]
    public void A_hint_clears_the_selection_and_lights_the_pair_which_survives_picking_one_of_it()
    {
        var f = BoardFixture.Build(
            "a..b",
            "c..a",
            "b..c");
        f.Tap(2, 1);
        Assert.Equal(new Vec2(2, 1), f.Board.pos1);

        // Find drops the selected c at (2,1) before lighting the a pair. It sounds once for the
        // request and then once for each tile of the pair.
        f.Board.Find();
        Assert.Null(f.Board.pos1);
        Assert.False(f.TileAt(2, 1).stateBGRender.Enabled);
        Assert.Equal((new Vec2(1, 1), new Vec2(2, 4)), (f.Board.found0!.Value, f.Board.found1!.Value));
        Assert.Equal(BoardFixture.FindColor, f.TileAt(1, 1).stateBGRender.Material!.Color);
        Assert.Equal(BoardFixture.FindColor, f.TileAt(2, 4).stateBGRender.Material!.Color);
        Assert.Equal(new[] { "SoundFind", "SoundChoice", "SoundChoice" }, f.Sounds.TakeLast(3));

        f.Tap(1, 1);
        Assert.NotNull(f.Board.found0);
        // Selecting a hinted tile only changes its colour from FindColor to SelectColor; the hint
        // and its partner's light remain until the deselection below.
        Assert.Equal(BoardFixture.SelectColor, f.TileAt(1, 1).stateBGRender.Material!.Color);
        Assert.True(f.TileAt(2, 4).stateBGRender.Enabled);

        // Deselecting takes the hint away.
        f.Tap(1, 1);
        Assert.Null(f.Board.found0);
        Assert.Null(f.Board.found1);
        Assert.False(f.TileAt(1, 1).stateBGRender.Enabled);
        Assert.False(f.TileAt(2, 4).stateBGRender.Enabled);
    }

    [Fact]
    public void Selecting_a_third_tile_takes_the_hint_away()
    {
        var f = BoardFixture.Build("a..b", "b..a");
        f.Board.Find();
        Assert.NotNull(f.Board.found0);
        // The b at (1,4) is not part of the hinted a pair, so selecting it clears both hint cells
        // and lights only itself.
        f.Tap(1, 4);
        Assert.Null(f.Board.found0);
        Assert.False(f.TileAt(1, 1).stateBGRender.Enabled);
        Assert.False(f.TileAt(2, 4).stateBGRender.Enabled);
        Assert.True(f.TileAt(1, 4).stateBGRender.Enabled);
    }

    [Fact]
    public void A_hint_taken_away_after_its_pair_is_matched_leaves_the_gone_cells_alone()
    {
        var f = BoardFixture.Build("a..a", "b..b");
        // Rule 1 leaves the other tiles in place after a match, so the b pair can be expected at
        // its drawn cells when the next Find overwrites the old hint.
        f.Board.checkType = 1;
        f.Board.Find();
        f.Tap(1, 1);
        f.Tap(1, 4);
        f.Seconds(0.3f);

        // The first hinted tile is gone: ResetFind keeps both cells and touches nothing.
        Assert.Equal(new Vec2(1, 1), f.Board.found0);
        Assert.Equal(new Vec2(1, 4), f.Board.found1);
        Assert.Equal(1, f.Board.number);

        f.Board.Find();
        Assert.Equal((new Vec2(2, 1), new Vec2(2, 4)), (f.Board.found0!.Value, f.Board.found1!.Value));
    }

    [Fact]
    public void Clearing_the_board_wins_once_with_the_stars_kept_only_when_better()
    {
        var f = BoardFixture.Build("aa#", "b#b");
        f.Board.checkType = 1;
        // The win falls at winValue less sizeBlock pairs. The 2x3 cells could hold 3 pairs and the
        // two bricks take the room of 1, so the level is won when number reaches 3 - 1 = 2.
        f.Board.winValue = 3;
        f.Board.sizeBlock = 1;
        Settings.SetLevel(6);
        // The value comes first and the level second: level 6 already has 3 stars. The win below
        // reports 2 through LevelWon, yet the stored 3 must survive.
        Settings.SetStar(3, 6);
        var wins = new List<int>();
        f.Board.LevelWon += wins.Add;
        var stars = 2;
        f.Board.starSource = () => stars;

        f.Tap(1, 1);
        f.Tap(1, 2);
        f.Seconds(0.3f);
        Assert.Equal(1, f.Board.number);
        Assert.Empty(wins);
        Assert.False(f.Board.isGameOver);

        f.Tap(2, 1);
        f.Tap(2, 3);
        f.Seconds(0.3f);
        Assert.Equal(2, f.Board.number);
        Assert.True(f.Board.isGameOver);
        Assert.Equal(new[] { 2 }, wins);
        Assert.Equal(3, Settings.GetStar(6));

        // A better result is kept; the board held bricks only, so nothing was shuffled and no hint shows.
        Assert.Equal(0, f.Board.shuffles);
        // A board without live tiles counts as available, with tcount at 0. That is what keeps a
        // cleared board with bricks from being shuffled.
        Assert.True(f.Board.CheckIsAvailable());
        Assert.Equal(0, f.Board.tcount);
        Settings.SetStar(1, 6);
        GamePlaying.KeepBestStars(2);
        Assert.Equal(2, Settings.GetStar(6));
        // The flag is lowered so that the missing hint comes from the lack of tiles and not from
        // the ended level.
        f.Board.isGameOver = false;
        f.Board.Find();
        Assert.Null(f.Board.found0);
    }

    [Fact]
    public void A_level_never_won_reads_one_star_and_takes_any_result()
    {
        // The fixture is built only for its effect on the state behind Settings; the object itself
        // is not needed.
        _ = new EngineFixture();
        Settings.SetLevel(40);
        Assert.Equal(1, Settings.GetStar(40));
        GamePlaying.KeepBestStars(1);
        Assert.Equal(1, Settings.GetStar(40));
        GamePlaying.KeepBestStars(3);
        Assert.Equal(3, Settings.GetStar(40));
    }

    [Fact]
    public void Auto_play_matches_hinted_pairs_and_leaves_the_last_pair_until_the_button_stops_it()
    {
        var f = BoardFixture.Build("a..a", "b..b", "c..c");
        f.Board.checkType = 1;
        f.Board.winValue = 3;
        // With isAuto set, Find starts a routine instead of only showing a hint, and autued tells
        // that it is running.
        f.Board.isAuto = true;

        f.Board.Find();
        Assert.True(f.Board.autued);
        f.Seconds(3.9f);
        Assert.Equal(0, f.Board.number);

        f.Seconds(3f);
        Assert.Equal(2, f.Board.number);
        f.Seconds(5f);
        Assert.Equal(2, f.Board.number);
        // After 11.9 s in all the c pair still stands, although two pairs were gone by 6.9 s.
        // Auto-play therefore never wins the level by itself here.
        Assert.True(f.Board.map[3, 1] && f.Board.map[3, 4]);
        Assert.False(f.Board.isGameOver);

        // The next press stops routines instead of starting auto-play again.
        f.Board.Find();
        Assert.False(f.Board.autued);
    }

    [Fact]
    public void Auto_play_halts_while_time_stands_still_and_a_second_press_stops_it()
    {
        var f = BoardFixture.Build("a..a", "b..b", "c..c");
        f.Board.checkType = 1;
        f.Board.winValue = 3;
        f.Board.isAuto = true;

        f.Board.Find();
        Vantor.Engine.Time.TimeScale = 0f;
        f.Seconds(8f);
        Assert.Equal(0, f.Board.number);
        // Time must run again before the last wait. Those 8 s would be long enough for matches, so
        // a count of 0 then shows that the second press stopped the routine.
        Vantor.Engine.Time.TimeScale = 1f;

        f.Board.Find();
        Assert.False(f.Board.autued);
        f.Seconds(8f);
        Assert.Equal(0, f.Board.number);
    }

    [Fact]
    public void Renew_shuffles_and_clears_the_selection_but_not_after_the_level_ended()
    {
        var f = BoardFixture.Build("ab", "ba", "cd", "dc");
        f.Tap(1, 1);
        f.Board.ReNew();
        Assert.Null(f.Board.pos1);
        Assert.Null(f.Board.pos2);
        Assert.True(f.Board.CheckIsAvailable());

        f.Board.isGameOver = true;
        f.Tap(1, 1);
        // The selection is set by hand so the check does not depend on whether the tap was taken
        // after the end. ReNew must then leave both it and the picture alone.
        f.Board.pos1 = new Vec2(1, 1);
        var picture = f.Picture();
        f.Board.ReNew();
        Assert.Equal(new Vec2(1, 1), f.Board.pos1);
        Assert.Equal(picture, f.Picture());
    }

    /// <summary>
    /// Reduces a picture to its layout by turning every letter into a star, so "ab.#cd" becomes
    /// "**.#**" and two deals of the same board compare equal.
    /// </summary>
    private static string[] Marks(string[] picture) =>
        picture.Select(l => new string(l.Select(ch => ch is '#' or '.' ? ch : '*').ToArray())).ToArray();

    /// <summary>
    /// Checks that the tile table and the object table still agree after a shuffle, over the inner
    /// cells only, as the ring holds no tiles.
    /// </summary>
    private static void AssertTilesKnowTheirCells(BoardFixture f)
    {
        for (var r = 1; r < f.Rows - 1; r++)
        {
            for (var c = 1; c < f.Cols - 1; c++)
            {
                var t = f.TileAt(r, c);
                Assert.Same(t.GameObject, f.ObjectAt(r, c));
                // Own row and column, free state and resting position are required only of live
                // tiles that are not bricks; dead tiles may keep old values.
                if (f.Board.map[r, c] && t.IsNormalBox())
                {
                    Assert.Equal((r, c), (t.row, t.col));
                    Assert.Equal(Tile.state.free, t.State);
                    Assert.Equal(f.CellPosition(r, c), t.Transform.LocalPosition);
                }
            }
        }
    }
}
