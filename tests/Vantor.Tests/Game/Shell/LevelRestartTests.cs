/*
 * Restarts a level while the old one is still busy and checks that nothing of it reaches the new
 * board. Load saves a known full board and restarts level 2 from it, then the tests disturb that
 * board by a match or by auto play, load it again and let time pass before looking.
 * AssertCleanBoard compares the logical map, the tile objects and the log, since leftovers could
 * show in any of them.
 */
using System.Numerics;
using Vantor.Game.Board;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Shell;

public sealed class LevelRestartTests
{
    /// <summary>A full level-2 board (rule 2 shifts) where every two cells in row-major order match.</summary>
    public static readonly string FullBoard = string.Concat(Enumerable.Range(0, 144).Select(k => $"{k / 2 % 26}-"));

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    private static void Load(string board)
    {
        Settings.SetSave(board);
        LevelStart.Restart(2, true);
    }

    // Every tile of the new board is shown, at rest on its own cell, with no slide queued.
    private static void AssertCleanBoard(HeadlessGame game)
    {
        Assert.Equal(0, Board.number);
        Assert.Null(Board.pos1);
        Assert.Equal(FullBoard, MainObjControl.Instant.cubeCreater.GetMapSave());
        Assert.False(MainObjControl.Instant.lineCtr.GameObject.ActiveSelf);
        // The outer ring of rows and columns is skipped, as only the inner cells hold tiles.
        for (var r = 1; r < Board.row - 1; r++)
        {
            for (var c = 1; c < Board.col - 1; c++)
            {
                var t = Board.listScipt[r, c];
                Assert.True(t.GameObject.ActiveSelf, $"tile at ({r},{c}) hidden");
                Assert.True(Board.map[r, c]);
                Assert.Empty(t.listTarget);
                var p = t.Transform.LocalPosition;
                // Only X and Z are compared, so a tile's height does not matter here.
                Assert.Equal(new Vector2(Board.POS[r, c].X, Board.POS[r, c].Z), new Vector2(p.X, p.Z));
            }
        }

        // Only the ad controller speaks (the desktop has no ad service); nothing went wrong.
        Assert.DoesNotContain(game.Log.Lines, l => !l.StartsWith("request banner") && !l.Contains(" event received with message: "));
    }

    [Theory]
    [MemberData(nameof(FramesOfTheRemoval))]
    public void A_restart_at_any_frame_of_a_removal_gives_a_clean_new_board(int frames)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 4, options: new GameOptions());
        game.Frames(1);
        Load(FullBoard);
        game.TapCell(1, 1);
        game.TapCell(1, 2);
        // The match is already in the save as x, so the restart below comes after it, at the
        // chosen frame.
        Assert.Contains("x", MainObjControl.Instant.cubeCreater.GetMapSave());
        game.Frames(frames);

        Load(FullBoard);
        game.Wait(1.5);
        AssertCleanBoard(game);

        // The new board plays on: a match and its slides.
        game.TapCell(1, 1);
        game.TapCell(1, 2);
        game.Wait(1.5);
        Assert.Equal(1, Board.number);
        // One match takes two of the 144 tiles, which leaves 142 numbered entries.
        Assert.Equal(142, MainObjControl.Instant.cubeCreater.GetMapSave().Split('-').Count(s => s.Length > 0 && s != "x"));
    }

    /// <summary>
    /// Frames 0 to 14; at 0 the restart follows the second tap with no further frame between.
    /// </summary>
    public static TheoryData<int> FramesOfTheRemoval() => new(Enumerable.Range(0, 15));

    [Fact]
    public void A_restart_ends_auto_play_of_the_old_level()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 4, options: new GameOptions());
        game.Frames(1);
        Load(FullBoard);
        Board.isAuto = true;
        Board.Find();
        Load(FullBoard);
        // The wait gives any auto play left from the old level time to touch the new board, which
        // would break the full-board check.
        game.Wait(6);
        AssertCleanBoard(game);
    }
}
