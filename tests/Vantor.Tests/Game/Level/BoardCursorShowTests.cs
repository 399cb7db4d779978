using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Game.Level;

/// <summary>The board's keyboard frame shows only while the keys are the board's: not while a HUD button has them, not under the win panel.</summary>
public sealed class BoardCursorShowTests
{
    // One pair left: (1,1) and the cell above it, (1,2).
    private static readonly string LastPair = "1-1-" + string.Concat(Enumerable.Repeat("x-", 142));

    [Fact]
    public void Tab_into_the_hud_hides_the_frame_an_arrow_brings_it_back_and_a_win_hides_it_under_the_panel()
    {
        using var game = new HeadlessGame(Vantor.Desktop.Storage.SqliteStores.Open, seed: 2);
        game.Frames(1);
        Settings.SetSave(LastPair);
        LevelStart.Restart(1, true);
        game.Frames(1);
        var cursor = game.Scene.Find(GameScene.CursorName)!.GetComponent<BoardCursor>()!;
        var frame = cursor.frame;

        // The first arrow moves the frame from (1,1) up to (1,2) and shows it.
        game.PressKey(Key.Up);
        game.Frames(1);
        Assert.True(frame.Enabled);
        Assert.Equal((1, 2), (cursor.row, cursor.col));

        game.PressKey(Key.Tab);
        game.Frames(1);
        Assert.False(frame.Enabled, "the frame stays on the board while the HUD's hint button has the keys");

        game.PressKey(Key.Left);
        game.Frames(1);
        Assert.True(frame.Enabled);

        game.PressKey(Key.Enter);
        game.PressKey(Key.Down);
        game.PressKey(Key.Enter);
        game.Until(() => MainCanvas.Main.winScript.GameObject.ActiveSelf, 120);
        game.Frames(2);
        Assert.False(frame.Enabled, "the frame peeks out under the win panel");
    }
}
