/*
 * Holds three views of one moment against each other: the names the screens list as shown, the
 * panel's entry in the refreshed canvas tree, and the seconds until the scene next wakes. Each
 * test starts a level, acts by a key or a button, looks inside the fade soon after and then waits
 * past its end. Zero seconds until the next wake means that a frame is wanted at once; more than
 * zero means rest.
 */
using Vantor.Engine;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>
/// The fades in a level: the overlay panels shown and gone at once for the screens' list and the
/// keys, drawn on while they fade; a new board out of the backdrop; a theme or a picture set from the last frame.
/// The scene rests after each.
/// </summary>
public sealed class PanelFadeTests
{
    [Theory]
    [InlineData(Key.P, "pause", Key.P)]
    [InlineData(Key.N, "ask-new", Key.Escape)]
    [InlineData(Key.F1, "controls", Key.Escape)]
    public void A_panel_fades_in_and_out_and_the_scene_rests_after_each(Key open, string panel, Key close)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 8);
        game.Frames(1);
        LevelStart.Restart(2);
        // Outlasts the fade of the new board, which would otherwise keep the scene awake at the
        // first check.
        game.Wait(1);
        var scene = game.Scene;
        var tree = scene.Canvas!.Tree;
        var o = game.Screens.Panels.Single(p => p.Name == panel).Panel;
        Assert.True(scene.SecondsUntilNextWake() > 0, "the level does not rest before the panel");

        game.PressKey(open);
        game.Frames(1);
        Assert.Contains(panel, game.Screens.Shown());
        // Refresh runs before IndexOf, as C# evaluates left to right, so the index belongs to the
        // refreshed tree.
        var opening = tree.Refresh()[tree.IndexOf(o)];
        Assert.True(opening.Interactable && opening.Alpha is > 0 and < 1, $"opening: alpha {opening.Alpha}");
        Assert.Equal(0, scene.SecondsUntilNextWake());
        game.Wait(0.4);
        Assert.True(scene.SecondsUntilNextWake() > 0, "the scene does not rest with the panel shown");

        game.PressKey(close);
        game.Frames(1);
        Assert.DoesNotContain(panel, game.Screens.Shown());
        var closing = tree.Refresh()[tree.IndexOf(o)];
        // The panel has left the shown list but keeps its entry in the tree while it fades, no
        // longer interactable; once the fade is over, IndexOf gives -1.
        Assert.True(!closing.Interactable && closing.Alpha is > 0 and < 1, $"closing: alpha {closing.Alpha}");
        game.Wait(0.4);
        tree.Refresh();
        Assert.Equal(-1, tree.IndexOf(o));
        Assert.True(scene.SecondsUntilNextWake() > 0, "the scene does not rest after the panel");
    }

    [Fact]
    public void A_level_start_and_a_theme_or_picture_set_press_fade_the_picture_and_the_scene_rests_after()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 8);
        game.Frames(2);
        LevelStart.Restart(2);
        var fade = game.Scene.ScreenFade;
        // No frame has run since Restart, so the fade has to start within that call.
        Assert.Equal((ScreenFadeFrom.Backdrop, true), (fade.From, fade.Running));
        game.Wait(0.4);
        Assert.False(fade.Running);
        Assert.True(game.Scene.SecondsUntilNextWake() > 0, "the level does not rest after its fade");

        // Taken before the presses, so the checks below count from here: one more fade for the
        // theme, two with the pictures.
        var count = fade.Count;
        var theme = MainCanvas.Main.inGameScript.Theme;
        Assert.True(game.Press("theme"));
        // Right after the press either a frame is held for a fade to come or the fade has already
        // been counted; both pass.
        Assert.True(fade.Holding || fade.Count > count, "the theme press keeps no frame to fade from");
        game.Wait(0.2);
        Assert.NotEqual(theme, MainCanvas.Main.inGameScript.Theme);
        Assert.Equal((count + 1, ScreenFadeFrom.LastFrame), (fade.Count, fade.From));
        Assert.False(fade.Holding);
        game.Wait(0.4);
        Assert.True(game.Scene.SecondsUntilNextWake() > 0, "the level does not rest after the theme's fade");

        // The picture set likewise.
        Assert.True(game.Press("pictures"));
        game.Wait(0.2);
        Assert.Equal((count + 2, ScreenFadeFrom.LastFrame, false), (fade.Count, fade.From, fade.Holding));
    }
}
