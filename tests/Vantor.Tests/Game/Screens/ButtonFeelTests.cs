/*
 * Moves a simulated pointer over real screens and reads back plate colours and the tooltip. Level
 * supplies a game with a level running, and Middle gives the point to aim at. Pointer events are
 * queued on the scene's input and a frame is run before anything is checked, so a new step here
 * needs its own Frames call. The rest colour is sampled before the pointer first arrives and is
 * the reference for the later checks.
 */
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Game.Screens;

/// <summary>Buttons under the pointer: lighter while over, darker while pressed, a tooltip naming the key, at rest after.</summary>
public sealed class ButtonFeelTests
{
    /// <summary>
    /// Starts level 2 with a fixed seed and lets it settle for two frames; the caller owns the game
    /// and disposes it.
    /// </summary>
    private static HeadlessGame Level()
    {
        var game = new HeadlessGame(Vantor.Desktop.Storage.SqliteStores.Open, seed: 4);
        game.Frames(1);
        LevelStart.Restart(2);
        game.Frames(2);
        return game;
    }

    private static System.Numerics.Vector2 Middle(GameObject o)
    {
        var r = o.GetComponent<RectTransform>()!.WorldRect();
        return new System.Numerics.Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    [Theory]
    [InlineData("hint", "Hint (H)")]
    [InlineData("new", "New: the level table (N)")]
    public void Over_a_button_its_plate_changes_and_its_tooltip_names_the_key_and_both_go_when_the_pointer_leaves(string name, string tip)
    {
        using var game = Level();
        var button = game.Screens.ShownButton(name)!;
        var plate = button.GetComponent<Image>()!;
        // Must be read before the pointer moves, or the hover colour would pass for the rest
        // colour.
        var rest = plate.Color;
        var box = game.Scene.Find("Tooltip")!;

        game.Scene.Input.PointerMove(Middle(button));
        game.Frames(1);
        var over = plate.Color;
        Assert.NotEqual(rest, over);
        Assert.True(box.ActiveSelf);
        Assert.Equal(tip, box.Transform.Children[0].GameObject.GetComponent<Text>()!.Value);

        game.Scene.Input.PointerDown(Middle(button));
        game.Frames(1);
        // The sum of the three channels stands for brightness, compared with the hover colour
        // rather than the rest colour.
        Assert.True(plate.Color.R + plate.Color.G + plate.Color.B < over.R + over.G + over.B, "the plate does not darken while pressed");
        Assert.False(box.ActiveSelf);
        var pressed = plate.Color;

        // Dragged off while held it looks at rest (a release there does not press it), and back on it pressed again.
        game.Scene.Input.PointerMove(new System.Numerics.Vector2(5, 5));
        game.Frames(1);
        Assert.Equal(rest, plate.Color);
        game.Scene.Input.PointerMove(Middle(button));
        game.Frames(1);
        Assert.Equal(pressed, plate.Color);

        // The release happens away from the button, so the level goes on and the plate can be
        // checked at rest.
        game.Scene.Input.PointerUp(new System.Numerics.Vector2(5, 5));
        game.Scene.Input.PointerMove(new System.Numerics.Vector2(5, 5));
        game.Frames(1);
        Assert.Equal(rest, plate.Color);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(960, 960)]
    public void Every_tooltip_of_home_the_table_and_the_hud_shows_inside_the_window(int width, int height)
    {
        using var game = new HeadlessGame(Vantor.Desktop.Storage.SqliteStores.Open, seed: 4, width: width, height: height);
        game.Frames(1);
        var canvas = game.Scene.Canvas!;
        var box = game.Scene.Find("Tooltip")!;
        var outside = new List<string>();
        // Visits the buttons now active and notes tooltips that cross a canvas edge, so one run
        // reports them together instead of stopping at the first.
        void Hover(string screen)
        {
            // ToList fixes the set before the loop runs frames, which could change what is active.
            foreach (var (name, button) in game.Screens.Buttons.Where(b => b.Button.ActiveInHierarchy).ToList())
            {
                game.Scene.Input.PointerMove(Middle(button));
                game.Frames(1);
                var r = box.GetComponent<RectTransform>()!.WorldRect();
                // A button that brings up no tooltip is passed over, not counted as a failure.
                if (box.ActiveSelf && (r.X < 0 || r.Y < 0 || r.Max.X > canvas.LogicalSize.X || r.Max.Y > canvas.LogicalSize.Y))
                {
                    outside.Add($"{screen} {name}: {r}");
                }

                // Leaves the canvas between buttons, so that the next one starts without a hover
                // left from the last.
                game.Scene.Input.PointerMove(new System.Numerics.Vector2(-1000, -1000));
                game.Frames(1);
            }
        }

        Hover("home");
        Assert.True(game.Press("play"));
        // Gives the change from home to the level table time to finish before its buttons are
        // listed.
        game.Wait(1);
        Hover("table");
        LevelStart.Restart(2);
        game.Frames(2);
        Hover("hud");
        Assert.True(outside.Count == 0, $"tooltips out of the {canvas.LogicalSize} canvas: {string.Join("; ", outside)}");
    }

    [Fact]
    public void A_button_hidden_under_the_pointer_comes_back_at_rest()
    {
        using var game = Level();
        var pause = game.Screens.ShownButton("pause")!;
        var plate = pause.GetComponent<Image>()!;
        var rest = plate.Color;
        game.Scene.Input.PointerMove(Middle(pause));
        game.Frames(1);
        // The pointer stays where it is while the HUD goes and returns, so the button gets no move
        // away from it that could reset the plate.
        MainCanvas.Main.inGameScript.SetActive(false);
        game.Frames(1);
        MainCanvas.Main.inGameScript.SetActive(true);
        game.Frames(1);
        Assert.Equal(rest, plate.Color);
        Assert.False(game.Scene.Find("Tooltip")!.ActiveSelf);
    }
}
