/*
 * Drives a headless game by its buttons and compares the shown screens with the state that
 * MainState, Settings and MainCanvas keep in statics. Start opens the game on a temporary folder
 * and runs one frame, and Press fails with the list of shown screens when a button is missing. The
 * waits after a press let its fade end before the next check. A test disposes its game at the end
 * of its body, so Dispose deletes the folder after the game has let go of it.
 */
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>Ways between the screens: Continue on home, back from the level table, the pause panel's level line.</summary>
public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets a folder of its
    /// own and no stored level carries over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-nav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The clock rows start no game and make no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private HeadlessGame Start(Action<HeadlessGame>? before = null)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 3, dataDir: dir);
        // Runs before the first frame, so the values a test stores are in place when the game
        // first steps.
        before?.Invoke(game);
        game.Frames(1);
        return game;
    }

    private static void Press(HeadlessGame game, string name) =>
        Assert.True(game.Press(name), $"button {name} is not on screen; shown: {string.Join(",", game.Screens.Shown())}");

    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 6)]
    [InlineData(100, 100)]
    public void Continue_starts_the_furthest_open_level_through_a_fade(int stored, int level)
    {
        using var game = Start(g => g.Store.SetInt("maxlevel", stored));
        Press(game, "continue");
        // Two frames in, the old screens are still listed: the change comes later in the fade, and
        // the 0.8 s below outlast it.
        game.Frames(2);
        Assert.Equal(["home", "select"], game.Screens.Shown());

        game.Wait(0.8);
        Assert.Equal(["hud"], game.Screens.Shown());
        Assert.Equal((MainState.State.Ingame, level), (MainState.state, Settings.GetLevel()));
        Assert.Equal($"Level {level}/100", MainCanvas.Main.inGameScript.levelText.Value);
        Assert.True(MainObjControl.Instant.barScript.running);
    }

    [Fact]
    public void Back_on_the_level_table_returns_home_and_play_opens_the_table_again()
    {
        using var game = Start();
        Press(game, "play");
        game.Wait(0.8);
        Assert.Equal(["select"], game.Screens.Shown());

        Press(game, "back");
        game.Wait(0.8);
        Assert.Equal(["home", "select"], game.Screens.Shown());
        Assert.Equal(MainState.State.Home, MainState.state);

        Press(game, "play");
        game.Wait(0.8);
        Assert.Equal(["select"], game.Screens.Shown());
        game.Select(1);
        game.Wait(0.5);
        Assert.Equal(["hud"], game.Screens.Shown());
    }

    [Fact]
    public void A_continued_save_opens_paused_naming_the_level_and_the_time_left()
    {
        using var game = Start(g =>
        {
            g.Store.SetInt("loadsave", 1);
            g.Store.SetInt("level", 3);
            g.Store.SetInt("maxlevel", 3);
            // Time already played, not time left.
            g.Store.SetInt("timesave", 120);
        });
        Assert.Equal(["hud", "pause"], game.Screens.Shown());

        // Level 3 has 565 s: 445 s are left.
        Assert.Equal("Level 3 \u00b7 7:25 left", MainCanvas.Main.pauseScript.levelLine!.Value);
    }

    [Fact]
    public void New_on_the_HUD_shows_a_picture_of_its_own_not_the_one_of_try_again()
    {
        using var game = Start();
        // Reads the image on the button's first child, so the icon has to stay child 0.
        Texture? IconOf(string name) =>
            game.Screens.Buttons.Last(b => b.Name == name).Button.Transform.Children[0].GameObject.GetComponent<Image>()!.Texture;
        Assert.NotEqual(IconOf("retry"), IconOf("new"));
        Assert.NotEqual(IconOf("pause"), IconOf("new"));
    }

    /// <summary>
    /// A begun second counts as a whole one, so 59.2 gives 60 and shows 1:00; 575 is 9 × 60 + 35;
    /// below zero the clock stays at 0:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(5f, "0:05")]
    [InlineData(59.2f, "1:00")]
    [InlineData(575f, "9:35")]
    [InlineData(-3f, "0:00")]
    public void The_clock_shows_minutes_and_two_digits_of_seconds(float seconds, string shown) =>
        Assert.Equal(shown, bar.Clock(seconds));
}
