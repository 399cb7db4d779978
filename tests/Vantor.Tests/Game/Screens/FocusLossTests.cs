/*
 * Plays level 80 until its timer reads 10, opens a question in four of the five cases, then takes
 * the window's focus away for 26 seconds and gives it back. The pause panel must be up, with the
 * question still open and the reading unchanged. Each theory row then presses one answer, which
 * leads to resumed play, a quit with a save, or the level table.
 */
using Vantor.Engine;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The clock stops whenever the window loses the player, whatever panel is open.</summary>
public sealed class FocusLossTests
{
    [Theory]
    [InlineData("none", "resume")]
    [InlineData("ask-new", "new-cancel")]
    [InlineData("ask-exit", "quit-cancel")]
    [InlineData("ask-exit", "quit-ok")]
    [InlineData("ask-new", "new-ok")]
    public void Away_with_any_panel_open_the_clock_stands_and_the_player_comes_back_to_it(string question, string answer)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 4);
        game.Frames(1);
        LevelStart.Restart(80);
        game.Frames(1);
        var timer = MainObjControl.Instant.barScript;
        var main = MainCanvas.Main;
        game.Wait(11);
        Assert.Equal(10, timer.timer);
        if (question == "ask-new")
        {
            main.inGameScript.New();
        }
        else if (question == "ask-exit")
        {
            main.inGameScript.Exit();
        }

        main.ApplicationFocus(false);
        game.Wait(26);
        main.ApplicationFocus(true);
        game.Frames(1);

        Assert.Equal(10, timer.timer);
        var shown = string.Join(",", game.Screens.Shown());
        // The question was opened before the pause panel yet is listed after it, so the names do
        // not follow the order of opening.
        Assert.Equal(question == "none" ? "hud,pause" : $"hud,pause,{question}", shown);

        Assert.True(game.Press(answer), $"{answer} is not on screen: {shown}");
        game.Wait(0.7);
        switch (answer)
        {
            case "new-cancel" or "quit-cancel":
                // Back to the pause panel, the clock still stopped, until Resume.
                Assert.Equal("hud,pause", string.Join(",", game.Screens.Shown()));
                game.Wait(6);
                Assert.Equal(10, timer.timer);
                Assert.True(game.Press("resume"));
                break;
            case "quit-ok":
                Assert.Equal(1, game.Platform.QuitCount);
                // The saved time is 10, not 36: the 26 seconds away are not stored with the level.
                Assert.Equal((1, 10), (Settings.GetLoadSave(), Settings.GetTimeSave()));
                return;
            case "new-ok":
                Assert.Equal(["select"], game.Screens.Shown());
                Assert.Equal(1f, Time.TimeScale);
                return;
        }

        Assert.Equal("hud", string.Join(",", game.Screens.Shown()));
        Assert.True(MainState.allowButton);
        game.Wait(5);
        // The 10 from before plus the five seconds just played; neither the time away nor the wait
        // on the pause panel counts.
        Assert.Equal(15, timer.timer);
    }
}
