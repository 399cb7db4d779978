/*
 * Drives a headless game through its select and solve helpers in states where they could easily go
 * wrong. One test walks through all hundred levels on a high-density screen, and the other brings
 * the game into each state that blocks solving and compares the whole refusal text.
 */
using Vantor.Engine;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

/// <summary>The headless player's 'select' and 'solve' on the awkward cases.</summary>
public sealed class HeadlessPlayerTests
{
    [Fact]
    public void Select_reaches_every_cell_in_turn_on_a_dense_small_screen_where_short_drags_are_taps()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 1);
        game.Platform.Dpi = 480;
        game.Frames(1);
        // Unlocks all the levels the loop goes through, before the level table is opened.
        Settings.SetMaxLevel(100);
        Assert.True(game.Press("play"));
        game.Wait(0.7);
        for (var level = 1; level <= 100; level++)
        {
            // Every round begins by resetting the canvas, because the previous one ended inside a
            // level.
            MainCanvas.Main.Reset(false, false);
            game.Frames(1);
            game.Select(level);
            game.Wait(0.4);
            // The level number and the state are compared as a pair: the right level chosen but
            // not entered fails too.
            Assert.Equal((level, MainState.State.Ingame), (Settings.GetLevel(), MainState.state));
        }
    }

    /// <summary>
    /// The first value picks the set-up in the test; the second is the exact exception message. The
    /// (1,1) in the first message is the cell the test taps.
    /// </summary>
    public static TheoryData<string, string> Stops() => new()
    {
        { "selected", "solve cannot play: the tile at (1,1) is selected (tap it again to let it go)" },
        { "paused", "solve cannot play: the game is paused (press resume)" },
        { "question", "solve cannot play: a question is open (answer it first)" },
        { "frozen", "solve cannot play: the game's clock stands still (time scale 0): no match would end" },
        { "fading", "solve cannot play: the screen is fading (wait for the fade to end)" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Solve_says_what_keeps_it_from_playing(string what, string message)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 1);
        game.Frames(1);
        if (what == "fading")
        {
            Settings.SetMaxLevel(2);
            Assert.True(game.Press("continue"));
            // Stops as soon as the state turns Ingame and adds no wait, so that solve is called
            // while the fade is still running.
            game.Until(() => MainState.state == MainState.State.Ingame, 60);
        }
        else
        {
            // The other cases start the level directly, so that no fade's message comes before
            // their own.
            LevelStart.Restart(1);
            game.Frames(1);
            switch (what)
            {
                case "selected":
                    game.TapCell(1, 1);
                    break;
                case "paused":
                    Assert.True(game.Press("pause"));
                    break;
                case "question":
                    MainCanvas.Main.inGameScript.New();
                    break;
                case "frozen":
                    Time.TimeScale = 0;
                    break;
            }
        }

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => game.Solve()).Message);
    }
}
