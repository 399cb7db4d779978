using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

public sealed class WinPanelTests
{
    // One pair left: tapping (1,1) and (1,2) wins the level.
    private static readonly string LastPair = "1-1-" + string.Concat(Enumerable.Repeat("x-", 142));

    // Continue opens the next level; the highest level a store can hold is followed by itself.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(100, 101)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Continue_after_a_win_opens_the_next_level(int level, int next)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions());
        game.Frames(1);
        Settings.SetSave(LastPair);
        LevelStart.Restart(level, true);
        game.TapCell(1, 1);
        game.TapCell(1, 2);
        var win = MainCanvas.Main.winScript;
        game.Until(() => win.AllowButton);

        Assert.True(game.Press("next"), "no Continue button on the win panel");
        game.Frames(2);

        Assert.Equal(next, Settings.GetLevel());
        Assert.Equal(MainState.State.Ingame, MainState.state);
        Assert.False(win.GameObject.ActiveSelf);
        Assert.Equal(0, MainObjControl.Instant.typeAction.number);
    }
}
