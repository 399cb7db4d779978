/*
 * Runs a headless game to check how long a toast shows and that it does not swallow taps. The
 * tests raise it with UtilsAndroid.ShowToast and read it through the static ToastScript.Main,
 * after a first frame has run. Time moves only when a test calls Frames or Wait.
 */
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Platform;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Platform;

public sealed class ToastScriptTests
{
    [Fact]
    public void A_toast_stays_two_real_seconds_even_while_paused_then_fades_and_a_new_one_starts_over()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);
        Time.TimeScale = 0;
        var toast = ToastScript.Main!;

        UtilsAndroid.ShowToast("First");
        game.Wait(1.5);
        Assert.True(toast.IsShowing);
        UtilsAndroid.ShowToast("Second");
        game.Wait(1.9);
        // 1.9 s after the second message but 3.4 s after the first, so full alpha shows that the
        // second call restarted the two seconds.
        Assert.Equal(("Second", 1f), (toast.message.Value, toast.Alpha));

        // Now 2.15 s in, part way through the fade, which must be over by 2.35 s.
        game.Wait(0.25);
        Assert.True(toast.IsShowing);
        Assert.InRange(toast.Alpha, 0.01f, 0.99f);
        Assert.True(toast.message.Color.A < 1f);

        game.Wait(0.2);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void A_tap_through_the_toast_reaches_the_tile_under_it()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);
        LevelStart.Restart(1);
        game.Frames(1);
        UtilsAndroid.ShowToast("A message");
        var board = MainObjControl.Instant.typeAction;
        var cell = new Vec2(board.row / 2, board.col / 2);

        // Lay the toast over a tile in the middle of the board.
        var point = game.CanvasPointOf(board.listTile[cell.R, cell.C].Transform.Position);
        var rect = ToastScript.Main!.panel.GetComponent<RectTransform>()!;
        // Adding the difference of the centres puts the toast's middle on the tile.
        rect.AnchoredPosition += point - rect.WorldRect().Center;
        Assert.True(rect.WorldRect().Contains(point));

        game.TapCell(cell.R, cell.C);
        Assert.Equal(cell, board.pos1);
    }
}
