/*
 * Plays levels in a headless game with button presses, cell choices and taps, then checks the
 * screens shown, the sounds and the stored progress. Start opens a game on the test's own
 * directory and runs its first frame; after that a test alternates input with Wait or Frames,
 * because the effects need game time to appear. Timer and Cell read static game objects, so they
 * are of use only once a game has started. Progress is kept in the directory, so a second game
 * opened on it sees what the first one stored.
 */
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The level flow as a player meets it: home, the level table, a level, its win or loss.</summary>
public sealed class LevelFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives each test
    /// its own store, while games started within one test share it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, hence the check. The games are disposed
        // when their test method ends, before this runs.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private HeadlessGame Start()
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 7, dataDir: dir);
        game.Frames(1);
        return game;
    }

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    private static bar Timer => MainObjControl.Instant.barScript;

    /// <summary>
    /// Levels count from 1 and the list from 0, so level 1 is at index 0.
    /// </summary>
    private static ItemUnit Cell(int level) => MainCanvas.Main.selectLevelScript.listUnit[level - 1];

    private static void Press(HeadlessGame game, string name) =>
        Assert.True(game.Press(name), $"button {name} is not on screen; shown: {string.Join(",", game.Screens.Shown())}");

    [Fact]
    public void A_fresh_store_goes_from_home_through_level_1_and_its_stars_to_level_2()
    {
        using var game = Start();
        Assert.Equal(["home", "select"], game.Screens.Shown());

        Press(game, "play");
        game.Wait(0.7);
        Assert.Equal(["select"], game.Screens.Shown());
        Assert.True(Cell(1).IsOpen);
        Assert.False(Cell(2).IsOpen);

        game.Select(1);
        game.Wait(0.3);
        Assert.Equal(["hud"], game.Screens.Shown());
        Assert.Equal(575f, Timer.duration);
        Assert.True(Timer.running);

        var (_, result) = game.Solve();
        Assert.Equal("won", result);
        Assert.Equal(["hud", "win"], game.Screens.Shown());

        // The stars come one after another: sounds at 0.2, 0.4 and 0.5 s; the buttons answer after the last.
        var win = MainCanvas.Main.winScript;
        Assert.Equal(3, win.NumberStar);
        // The win sound is the last one so far, so whatever is added from this index on belongs to
        // the stars.
        var before = game.Audio.Played.Count;
        Assert.Equal("SoundWin", game.Audio.Played[^1]);
        var starFrames = new List<int>();
        var answerFrame = 0;
        // 45 frames are 0.75 s, which leaves a margin of 15 frames after the last star at 0.5 s.
        for (var frame = 1; frame <= 45; frame++)
        {
            game.Frames(1);
            // The zero check keeps the first frame in which the buttons answer; later frames must
            // not overwrite it.
            if (win.AllowButton && answerFrame == 0)
            {
                answerFrame = frame;
            }

            // Looks only at sounds added by the frame just run, so each one is recorded under the
            // frame that played it.
            for (var i = before; i < game.Audio.Played.Count; i++)
            {
                Assert.Equal("SoundStar", game.Audio.Played[i]);
                starFrames.Add(frame);
            }

            before = game.Audio.Played.Count;
        }

        // 60 frames a second; a wait may end a frame late.
        Assert.Equal([12, 24, 30], starFrames.Select(f => f - (f % 6)));
        // The buttons must open in the very frame of the last star, neither earlier nor later.
        Assert.Equal(starFrames[^1], answerFrame);
        Assert.Equal(2, Settings.GetMaxLevel());
        Assert.Equal(3, Settings.GetStar(1));

        Press(game, "next");
        game.Wait(0.3);
        Assert.Equal(["hud"], game.Screens.Shown());
        Assert.Equal(2, Settings.GetLevel());
        Assert.Equal("Level 2/100", MainCanvas.Main.inGameScript.levelText.Value);
        Assert.Equal(570f, Timer.duration);
    }

    [Fact]
    public void Home_after_a_win_shows_the_stars_of_level_1_level_2_open_without_stars_and_level_3_locked()
    {
        using var game = Start();
        Press(game, "play");
        game.Wait(0.7);
        game.Select(1);
        game.Wait(0.3);
        Assert.Equal("won", game.Solve().Result);
        game.Wait(1);

        Press(game, "home");
        game.Wait(0.3);
        Assert.Equal(["select"], game.Screens.Shown());
        Assert.Equal((true, 3), (Cell(1).IsOpen, Cell(1).ShownStars));
        Assert.Equal((true, 0), (Cell(2).IsOpen, Cell(2).ShownStars));
        Assert.False(Cell(3).IsOpen);
    }

    [Fact]
    public void A_level_left_alone_is_lost_at_its_limit_and_try_again_deals_a_fresh_board_with_full_time()
    {
        using var game = Start();
        LevelStart.Restart(1);
        game.Frames(1);
        var board = MainObjControl.Instant.cubeCreater.GetMapSave();

        // The limit is 575 s: at 574 s the level must still be running, and 1.1 s more passes the
        // limit.
        game.Wait(574);
        Assert.Equal(["hud"], game.Screens.Shown());
        game.Wait(1.1);
        Assert.Equal(["hud", "lose"], game.Screens.Shown());
        Assert.Equal(MainState.State.GameOver, MainState.state);
        Assert.Equal(0f, MainObjControl.Instant.barScript.barImage.FillAmount);

        Press(game, "retry");
        game.Wait(0.3);
        Assert.Equal(["hud"], game.Screens.Shown());
        Assert.Equal((0f, 1f, true), (Timer.timer, Timer.barImage.FillAmount, Timer.running));
        // Retry must deal anew and not bring back the board that was lost.
        Assert.NotEqual(board, MainObjControl.Instant.cubeCreater.GetMapSave());
        Assert.True(MainState.allowButton);
    }

    // Level 90 (limit 180 s) with one pair left: the stars of a win after so many seconds.
    [Theory]
    [InlineData(150, false, 3)]
    [InlineData(155, false, 2)]
    [InlineData(175, false, 1)]
    [InlineData(140, true, 3)]
    public void A_win_is_rated_by_the_time_used_and_a_paused_minute_counts_nothing(int seconds, bool pausedMinute, int stars)
    {
        using var game = Start();
        LevelStart.Restart(90);
        game.Frames(1);
        var tokens = MainObjControl.Instant.cubeCreater.GetMapSave().Split('-', StringSplitOptions.RemoveEmptyEntries);
        var live = 0;
        for (var i = 0; i < tokens.Length; i++)
        {
            if (tokens[i] != "b")
            {
                // The first two cells that are not "b" get the same token and so form the one
                // pair; the others become "x". The "b" tokens stay where they are, so the map
                // keeps its layout.
                tokens[i] = live++ < 2 ? "5" : "x";
            }
        }

        // Each token ends in a dash, the last one too, which is why the split above drops empty
        // entries.
        Settings.SetSave(string.Concat(tokens.Select(t => t + "-")));
        // With true the level continues from the saved map; the call without it above dealt the
        // board that the map was made from.
        LevelStart.Restart(90, true);
        game.Frames(1);
        Assert.Equal(180f, Timer.duration);

        game.Wait(seconds);
        if (pausedMinute)
        {
            // 140 s played and 60 s paused make 200 s, more than the limit of 180 s, so a pause
            // that counted would lose the level and not just cost stars.
            Press(game, "pause");
            game.Wait(60);
            Press(game, "resume");
            game.Frames(1);
        }

        Assert.Equal("won", game.Solve().Result);
        Assert.Equal(stars, MainCanvas.Main.winScript.NumberStar);
        Assert.Equal(stars, Settings.GetStar(90));
    }

    [Fact]
    public void Two_quick_taps_on_two_cells_of_the_table_start_only_the_first()
    {
        // The first game only raises the highest level to 3, so that cells 1 and 2 are both open;
        // it is disposed before the second game opens the same store.
        using (var first = Start())
        {
            Settings.SetMaxLevel(3);
        }

        using var game = Start();
        Press(game, "play");
        game.Wait(0.7);
        // Both taps are given before a frame runs, so the second arrives before the table has had
        // any time to close.
        game.Scene.Input.Tap(Cell(2).GameObject.GetComponent<RectTransform>()!.WorldRect().Center);
        game.Scene.Input.Tap(Cell(1).GameObject.GetComponent<RectTransform>()!.WorldRect().Center);
        game.Frames(1);
        game.Wait(0.5);
        Assert.Equal(2, Settings.GetLevel());
        Assert.Equal(["hud"], game.Screens.Shown());
    }
}
