/*
 * Presses the HUD's buttons by name and checks what each does to the hints, the timer, the theme,
 * the stored level and the list of shown screens. Tests that need a second launch dispose the
 * first game and start another on the same data folder, where a level left by quitting is
 * continued and one left through New is not. The later tests load hand-made boards through the
 * save setting, to reach a shuffle or a board that cannot be solved without playing up to it.
 */
using Vantor.Engine;
using Vantor.Game.Platform;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The HUD over a level, the pause panel and the two questions, pressed as a player would.</summary>
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Unique to the test instance, so a level saved by one test cannot be continued by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-hud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Level 0 starts no level and leaves the game where its launch puts it: the home screen, or a
    /// saved level with the pause panel over it.
    /// </summary>
    private HeadlessGame Start(int level = 0)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 11, dataDir: dir);
        game.Frames(1);
        if (level > 0)
        {
            LevelStart.Restart(level);
            game.Frames(1);
        }

        return game;
    }

    private static InGameScript Hud => MainCanvas.Main.inGameScript;

    private static bar Timer => MainObjControl.Instant.barScript;

    /// <summary>
    /// Fails with the list of shown screens when the button cannot be pressed, so a wrong screen is
    /// reported here and not by a later assertion.
    /// </summary>
    private static void Press(HeadlessGame game, string name) =>
        Assert.True(game.Press(name), $"button {name} is not on screen; shown: {string.Join(",", game.Screens.Shown())}");

    [Theory]
    [InlineData(7, "Level 7/100")]
    [InlineData(101, "Level 101/100")]
    public void The_level_line_names_the_level_out_of_100(int level, string line)
    {
        using var game = Start(level);
        // The number is not capped at the total: level 101 reads 101/100.
        Assert.Equal(line, Hud.levelText.Value);
        Assert.Equal((2, "2"), (Hud.FindInt, Hud.findText1.Value));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_continued_level_has_the_hints_it_was_saved_with(int hints)
    {
        using (var first = Start(3))
        {
            // Spends what is needed to reach the wanted count: one press for 1, two presses for 0.
            for (var i = 0; i < 2 - hints; i++)
            {
                // A fresh ask each time: the pair still shown would cost nothing.
                MainObjControl.Instant.typeAction.ResetFind();
                Press(first, "hint");
            }

            Press(first, "quit");
            Press(first, "quit-ok");
            // Quitting is not immediate; the wait lets it finish before the count is read.
            first.Wait(0.6);
            Assert.Equal(1, first.Platform.QuitCount);
        }

        using var game = Start();
        Assert.Equal(["hud", "pause"], game.Screens.Shown());
        Assert.Equal((hints, 3), (Hud.FindInt, Settings.GetLevel()));
        // Continuing clears the flag, so the stored level is offered for one launch only.
        Assert.Equal(0, Settings.GetLoadSave());
    }

    [Fact]
    public void Five_theme_presses_come_back_to_the_first_theme_and_leave_the_stored_colour_where_it_began()
    {
        using var game = Start(2);
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Press(game, "theme");
            seen.Add(Hud.Theme);
        }

        // The index goes round after 4, so the fifth press gives 0 again.
        Assert.Equal([1, 2, 3, 4, 0], seen);
        Assert.Equal(0, Settings.GetColor());
    }

    [Fact]
    public void New_then_ok_asks_for_a_full_screen_ad_and_opens_the_table_and_the_level_is_not_continued()
    {
        using (var game = Start(4))
        {
            var ads = AdsController.Instance;
            Press(game, "new");
            Assert.Equal(["hud", "ask-new"], game.Screens.Shown());
            // Taken with the question already open, so the one extra show must come from OK.
            var asked = ads.InterstitialShows;
            Press(game, "new-ok");
            game.Wait(0.3);
            Assert.Equal(asked + 1, ads.InterstitialShows);
            Assert.Equal(["select"], game.Screens.Shown());
        }

        using var again = Start();
        Assert.Equal(["home", "select"], again.Screens.Shown());
    }

    [Fact]
    public void Pause_freezes_the_timer_bar_and_resume_goes_on_from_there()
    {
        using var game = Start(1);
        game.Wait(20);
        Press(game, "pause");
        Assert.Equal(["hud", "pause"], game.Screens.Shown());
        var fill = Timer.barImage.FillAmount;
        var elapsed = Timer.timer;
        // Three times as long as the play before it, so a clock still running would clearly move
        // both values.
        game.Wait(60);
        Assert.Equal((fill, elapsed), (Timer.barImage.FillAmount, Timer.timer));

        Press(game, "resume");
        game.Wait(10);
        Assert.Equal(elapsed + 10, Timer.timer);
        // The bar empties as time passes: elapsed time goes up while the fill goes down.
        Assert.True(Timer.barImage.FillAmount < fill);
    }

    [Fact]
    public void While_a_question_is_open_the_hud_and_the_board_take_no_taps()
    {
        using var game = Start(2);
        var board = MainObjControl.Instant.typeAction;
        // The board as its save string, which shows any change of tiles in one comparison below.
        var theBoard = MainObjControl.Instant.cubeCreater.GetMapSave();
        Press(game, "new");

        // The question covers the HUD: reach its buttons and a tile through the gate directly.
        Hud.Find();
        Hud.Pause();
        Hud.New();
        Hud.Exit();
        Hud.SwitchAnimal();
        game.TapCell(1, 1);
        game.Frames(2);
        Assert.Equal(2, Hud.FindInt);
        Assert.Null(board.pos1);
        Assert.False(MainCanvas.Main.pauseScript.IsShown);
        Assert.Equal(["hud", "ask-new"], game.Screens.Shown());
        Assert.Equal(theBoard, MainObjControl.Instant.cubeCreater.GetMapSave());
        // SwitchAnimal was among the calls above; the picture set must be the one the level began
        // with.
        Assert.True(MainObjControl.Instant.cubeCreater.isType1);

        Press(game, "new-cancel");
        Assert.Equal(["hud"], game.Screens.Shown());
        Assert.True(MainState.allowButton);
    }

    [Fact]
    public void A_second_ok_while_the_game_is_quitting_saves_and_quits_once()
    {
        using var game = Start(2);
        Press(game, "quit");
        Press(game, "quit-ok");
        // Read after the first OK, so a second save with other contents would show up in the
        // comparison below.
        var saved = Settings.GetSave();
        // Short enough to fall before the quit completes, while the OK button can still be
        // pressed.
        game.Wait(0.2);
        Press(game, "quit-ok");
        game.Wait(1);
        Assert.Equal(1, game.Platform.QuitCount);
        Assert.Equal(saved, Settings.GetSave());
        Assert.Equal(MainState.State.Waiting, MainState.state);
    }

    [Fact]
    public void Losing_closes_an_open_question()
    {
        using var game = Start(1);
        // Stops just short of the level's time limit. The question does not stop the clock as the
        // pause panel does, so the six seconds below are enough to lose.
        game.Wait(570);
        Press(game, "quit");
        Assert.Equal(["hud", "ask-exit"], game.Screens.Shown());
        game.Wait(6);
        Assert.Equal(["hud", "lose"], game.Screens.Shown());
        Assert.Equal(0, Settings.GetLoadSave());
    }

    // A full board with no pair to join: the tile at (r, c) of the top half (rows and columns
    // from 0) matches the one at (r + 8, c + 4 mod 9), never beside it, and never on a second
    // edge that a path round the ring could reach in three segments; pairs past 60 are bricks.
    private static string DeadBoard()
    {
        // Cell (0, 0) holds pair 0, repeated at (8, 4); cell (0, 5) holds pair 5, repeated at (8,
        // 0) because 9 wraps to 0. Pairs 60 to 71 become 24 bricks.
        var cells = new string[16, 9];
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                var pair = (r * 9) + c;
                var token = pair < 60 ? pair.ToString(System.Globalization.CultureInfo.InvariantCulture) : "b";
                cells[r, c] = token;
                cells[r + 8, (c + 4) % 9] = token;
            }
        }

        var sb = new System.Text.StringBuilder();
        // foreach walks a two-dimensional array row by row, which is the order of the save string:
        // 144 tokens, each followed by a dash.
        foreach (var token in cells)
        {
            sb.Append(token).Append('-');
        }

        return sb.ToString();
    }

    [Fact]
    public void A_shuffle_during_play_is_announced_and_the_tiles_dip_and_grow_back()
    {
        using var game = Start();
        Settings.SetSave(DeadBoard());
        // The second argument makes the level take its tiles from the save just set instead of
        // dealing new ones.
        LevelStart.Restart(40, true);
        game.Frames(1);
        var board = MainObjControl.Instant.typeAction;
        Assert.False(board.CheckIsAvailable());
        var notice = Hud.shuffleNotice!;
        Assert.False(notice.ActiveSelf);

        // With no pair to show, asking for a hint is what sets off the shuffle.
        Press(game, "hint");
        Assert.True(notice.ActiveSelf);
        Assert.NotEqual(DeadBoard(), MainObjControl.Instant.cubeCreater.GetMapSave());
        game.Frames(6);
        var tile = board.listScipt[1, 1].Transform;
        // A few frames in, the tile must be caught between its smallest and its full size.
        Assert.InRange(tile.LocalScale.X, 0.7f, 0.99f);

        game.Wait(0.3);
        Assert.Equal(System.Numerics.Vector3.One, tile.LocalScale);
        // The notice outlasts the animation: the tiles are back at full size while it is still up.
        Assert.True(notice.ActiveSelf);
        game.Wait(1.4);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_level_left_during_the_dip_leaves_every_tile_at_full_size()
    {
        using var game = Start();
        Settings.SetSave(DeadBoard());
        LevelStart.Restart(40, true);
        game.Frames(1);
        Press(game, "hint");
        // Leaves the tiles part way through the dip, the moment at which a restart could strand
        // them at a reduced size.
        game.Frames(3);
        LevelStart.Restart(40);
        game.Frames(30);
        Assert.False(Hud.shuffleNotice!.ActiveSelf);
        // The array has empty entries to skip; Cast flattens its two dimensions so that the tiles
        // can be filtered.
        Assert.All(MainObjControl.Instant.typeAction.listScipt.Cast<Vantor.Game.Level.Tile?>().Where(t => t is not null),
            t => Assert.Equal(System.Numerics.Vector3.One, t!.Transform.LocalScale));
    }

    [Fact]
    public void A_board_no_shuffle_can_help_is_told_at_once_keeps_its_hints_and_new_leaves_it()
    {
        using var game = Start();
        // Two equal tiles, each walled in by bricks: no dealing of them can join them.
        var tokens = Enumerable.Repeat("b", 144).ToArray();
        // Indexes count from 0, so this is the third row and third column, and the next line the
        // ninth row and seventh column.
        tokens[(2 * 9) + 2] = "5";
        tokens[(8 * 9) + 6] = "5";
        Settings.SetSave(string.Concat(tokens.Select(t => t + "-")));
        LevelStart.Restart(40, true);
        game.Frames(1);
        Assert.False(Hud.stuckNotice!.ActiveSelf);

        Press(game, "hint");
        Assert.True(MainObjControl.Instant.typeAction.isStuck);
        Assert.True(Hud.stuckNotice.ActiveSelf);
        // The refused hint is not charged, and neither is the repeated press below.
        Assert.Equal(2, Hud.FindInt);
        Press(game, "hint");
        Assert.Equal(2, Hud.FindInt);

        Press(game, "new");
        Press(game, "new-ok");
        game.Wait(0.3);
        Assert.False(Hud.stuckNotice.ActiveSelf);
    }
}
