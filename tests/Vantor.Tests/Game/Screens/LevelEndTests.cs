using Vantor.Game.Board;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>
/// A level ends once: the last pair matched before the time runs out wins (its tiles vanish
/// 0.22 s later and a time-up in between is ignored); a time-up before the match loses.
/// Quitting while the last pair still shows keeps the win and saves nothing.
/// </summary>
public sealed class LevelEndTests : IDisposable
{
    // Level 1 (limit 575 s) continued at 570 s: one step of the timer is left.
    private const int TimeLeft = 570;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-end-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    // A level 1 board of `pairs` pairs in the first cells, the rest removed, the timer at 570 s.
    private HeadlessGame StartWithPairs(int pairs)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 5, dataDir: dir);
        game.Frames(1);
        LevelStart.Restart(1);
        game.Frames(1);
        var tokens = MainObjControl.Instant.cubeCreater.GetMapSave().Split('-', StringSplitOptions.RemoveEmptyEntries);
        var live = 0;
        for (var i = 0; i < tokens.Length; i++)
        {
            if (tokens[i] != "b")
            {
                tokens[i] = live < 2 * pairs ? (live / 2).ToString(System.Globalization.CultureInfo.InvariantCulture) : "x";
                live++;
            }
        }

        Settings.SetSave(string.Concat(tokens.Select(t => t + "-")));
        Settings.SetTimeSave(TimeLeft);
        LevelStart.Restart(1, true);
        game.Frames(1);
        return game;
    }

    private static (Vec2 A, Vec2 B) Pair()
    {
        Assert.True(Board.CheckIsAvailable());
        return (Board.HINT_POS0!.Value, Board.HINT_POS1!.Value);
    }

    private static int Count(HeadlessGame game, string sound) => game.Audio.Played.Count(s => s == sound);

    // Frames from the level's start to the one in which the time runs out.
    private int FramesToTimeUp()
    {
        using var game = StartWithPairs(1);
        return game.Until(() => game.Screens.Shown().Contains("lose"), 400);
    }

    public static TheoryData<int> FramesBeforeTimeUp() => new(Enumerable.Range(-2, 18));

    [Theory]
    [MemberData(nameof(FramesBeforeTimeUp))]
    public void The_last_pair_matched_around_the_time_up_wins_or_loses_never_both(int framesBefore)
    {
        var timeUp = FramesToTimeUp();
        using var game = StartWithPairs(1);
        var (a, b) = Pair();
        game.TapCell(a.R, a.C);
        game.Frames(timeUp - framesBefore - 2);
        game.TapCell(b.R, b.C);
        game.Wait(1.5);

        // A match in the frame the time runs out is taken first (input comes before timed steps).
        var won = framesBefore >= 0;
        Assert.Equal(won ? ["hud", "win"] : ["hud", "lose"], game.Screens.Shown());
        Assert.Equal((won ? 1 : 0, won ? 0 : 1), (Count(game, "SoundWin"), Count(game, "SoundLose")));
        Assert.Equal(won ? 2 : 1, Settings.GetMaxLevel());
        Assert.Equal(MainState.State.GameOver, MainState.state);
    }

    public static TheoryData<int> FramesAfterMatch() => new(Enumerable.Range(0, 14));

    [Theory]
    [MemberData(nameof(FramesAfterMatch))]
    public void Quitting_while_the_last_pair_still_shows_keeps_the_win_and_saves_nothing(int framesAfter)
    {
        using (var game = StartWithPairs(1))
        {
            var (a, b) = Pair();
            game.TapCell(a.R, a.C);
            game.TapCell(b.R, b.C);
            game.Frames(framesAfter);
            var hud = MainCanvas.Main.inGameScript;
            hud.Exit();
            hud.AskExitOK();
            game.Wait(0.6);

            Assert.Equal(1, game.Platform.QuitCount);
            Assert.Equal(1, Count(game, "SoundWin"));
            Assert.Equal((0, 2), (Settings.GetLoadSave(), Settings.GetMaxLevel()));
        }

        using var next = new HeadlessGame(SqliteStores.Open, seed: 5, dataDir: dir);
        next.Frames(1);
        Assert.Equal(MainState.State.Home, MainState.state);
        Assert.NotEqual(MainState.State.Ingame, MainState.state);
    }

    [Fact]
    public void Leaving_through_New_while_the_last_pair_still_shows_keeps_the_win()
    {
        using var game = StartWithPairs(1);
        var (a, b) = Pair();
        game.TapCell(a.R, a.C);
        game.TapCell(b.R, b.C);
        var hud = MainCanvas.Main.inGameScript;
        hud.New();
        hud.OKReplay();
        game.Wait(0.6);

        Assert.Equal(["hud", "win"], game.Screens.Shown());
        Assert.Equal(2, Settings.GetMaxLevel());
    }

    [Fact]
    public void Quitting_while_a_match_that_is_not_the_last_still_shows_saves_the_board_without_it()
    {
        using (var game = StartWithPairs(2))
        {
            var (a, b) = Pair();
            game.TapCell(a.R, a.C);
            game.TapCell(b.R, b.C);
            var hud = MainCanvas.Main.inGameScript;
            hud.Exit();
            hud.AskExitOK();
            game.Wait(0.6);
            Assert.Equal(1, Settings.GetLoadSave());
        }

        using var next = new HeadlessGame(SqliteStores.Open, seed: 5, dataDir: dir);
        next.Frames(1);
        Assert.Equal(MainState.State.Ingame, MainState.state);
        var live = MainObjControl.Instant.cubeCreater.GetMapSave().Split('-', StringSplitOptions.RemoveEmptyEntries).Count(t => t is not ("x" or "b"));
        Assert.Equal(2, live);
        Assert.Equal(Board.winValue - Board.sizeBlock - 1, Board.number);
    }
}
