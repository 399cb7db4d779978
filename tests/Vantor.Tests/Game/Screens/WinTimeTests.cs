using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The win panel's time taken and best time, kept per level under a key of the game's own.</summary>
public sealed class WinTimeTests
{
    // One pair left: tapping (1,1) and (1,2) wins the level.
    private static readonly string LastPair = "1-1-" + string.Concat(Enumerable.Repeat("x-", 142));

    // Plays the last pair of a saved level after some seconds of play (and some paused); returns the win's time line.
    private static string Win(HeadlessGame game, int level, double played, double paused = 0, int saved = 0)
    {
        Settings.SetSave(LastPair);
        Settings.SetTimeSave(saved);
        LevelStart.Restart(level, true);
        game.Wait(played / 2);
        if (paused > 0)
        {
            Assert.True(game.Press("pause"));
            game.Wait(paused);
            Assert.True(game.Press("resume"));
        }

        game.Wait(played / 2);
        game.TapCell(1, 1);
        game.TapCell(1, 2);
        game.Until(() => MainCanvas.Main.winScript.AllowButton);
        return MainCanvas.Main.winScript.timeLine!.Value;
    }

    [Fact]
    public void The_first_win_is_a_new_best_a_slower_one_names_the_best_and_a_faster_one_replaces_it()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 5, options: new GameOptions());
        game.Frames(1);
        Assert.Equal(0, Settings.GetBestTime(4));

        Assert.Equal("Time 0:31 \u00b7 a new best", Win(game, 4, 30, paused: 20));
        Assert.Equal(31, game.Store.GetInt("besttime4"));

        Assert.Equal("Time 1:01 \u00b7 best 0:31", Win(game, 4, 60));
        Assert.Equal(31, Settings.GetBestTime(4));

        Assert.Equal("Time 0:11 \u00b7 a new best", Win(game, 4, 10));
        Assert.Equal(11, Settings.GetBestTime(4));

        // A continued level counts the time it was saved with; other levels keep their own.
        Assert.Equal("Time 2:11 \u00b7 a new best", Win(game, 5, 10, saved: 120));
        Assert.Equal(11, Settings.GetBestTime(4));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("soon")]
    public void A_kept_best_time_that_is_no_time_counts_as_none(string kept)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 5, options: new GameOptions());
        game.Frames(1);
        game.Store.SetString("besttime3", kept);
        Assert.Equal(0, Settings.GetBestTime(3));
        Assert.EndsWith("a new best", Win(game, 3, 5));
    }
}
