/*
 * Opens the level table in a headless game and checks the text of its cells and the geometry of
 * its scroll bar. OnTable stores the highest level, presses play and waits for the table; the
 * tests then read the cells through Table or compare world rectangles after a key press or a
 * resize.
 */
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The level table: locked cells name their level, the scroll bar follows the view, and a taller window opens no gap at the end.</summary>
public sealed class LevelTableLookTests
{
    private static SelectLevelScript Table => MainCanvas.Main.selectLevelScript;

    private static HeadlessGame OnTable(int maxLevel, int width = 1280, int height = 720)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 2, width: width, height: height);
        // Written before the first frame, so the value is in the store by the time the game starts
        // running.
        game.Store.SetInt("maxlevel", maxLevel);
        game.Frames(1);
        Assert.True(game.Press("play"));
        game.Wait(0.8);
        return game;
    }

    [Fact]
    public void Locked_cells_show_their_number_and_open_ones_their_level_line()
    {
        using var game = OnTable(3);
        // With 3 as the highest level, index 2 (level 3) is the last open cell and index 3 (level
        // 4) the first locked one.
        Assert.Equal(("LEVEL 3", false), (Table.listUnit[2].numberText.Value, Table.listUnit[2].lockObj.ActiveSelf));
        Assert.Equal(("4", true), (Table.listUnit[3].lockText!.Value, Table.listUnit[3].lockObj.ActiveSelf));
        Assert.Equal("100", Table.listUnit[99].lockText!.Value);
    }

    [Fact]
    public void The_thumb_runs_from_the_top_of_its_track_to_the_bottom_and_a_taller_window_keeps_the_last_row_at_the_bottom()
    {
        using var game = OnTable(1);
        var view = Table.GameObject.GetComponentInChildren<ScrollView>()!;
        var track = game.Scene.Find("Scroll Bar")!.GetComponent<RectTransform>()!;
        var thumb = game.Scene.Find("Thumb")!.GetComponent<RectTransform>()!;
        game.Frames(1);
        var (t, h) = (track.WorldRect(), thumb.WorldRect());
        // World y grows upwards: equal Max.Y means the tops meet, and equal Y further down means
        // the bottoms meet.
        Assert.Equal(t.Max.Y, h.Max.Y, 0.5f);
        Assert.True(h.Height < t.Height * 0.5f && h.Height > 20, $"thumb {h.Height} on a track of {t.Height}");

        game.PressKey(Key.End);
        game.Frames(1);
        Assert.Equal(view.MaxOffset, view.Offset);
        (t, h) = (track.WorldRect(), thumb.WorldRect());
        Assert.Equal(t.Y, h.Y, 0.5f);

        game.Scene.SetScreenSize(1280, 1000);
        game.Frames(2);
        // MaxOffset is read anew after the resize, so an offset left over from the lower window
        // fails here if the end has moved.
        Assert.Equal(view.MaxOffset, view.Offset);
        (t, h) = (track.WorldRect(), thumb.WorldRect());
        Assert.Equal(t.Y, h.Y, 0.5f);
    }
}
