/*
 * Checks the back-to-front order of the canvas's children, with the sibling index as depth,
 * because a later sibling is drawn over an earlier one.
 */
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Game.Screens;

public sealed class PanelOrderTests
{
    [Fact]
    public void Panels_stack_with_the_fader_over_the_toast_over_every_screen()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 1, options: new GameOptions { StartLevel = 0 });
        var canvas = game.Scene.Canvas!.Transform;
        var map = canvas.GameObject.GetComponent<ScreenMap>()!;
        // A name the map lacks gives a default entry with a null Panel, and the canvas child of
        // that name is used instead.
        int Depth(string name) => (map.Panels.FirstOrDefault(p => p.Name == name).Panel?.Transform ?? canvas.Find(name)!).GetSiblingIndex();

        // Back to front. The home panel is over the level table, which stays shown behind it.
        string[] order = ["hud", "select", "home", "pause", "ask-new", "ask-exit", "win", "lose", PlatformSetup.ToastName, "Fader"];
        // Holds only if the depths rise in this order; other children may lie in between.
        Assert.Equal(order, order.OrderBy(Depth));
        Assert.Equal(canvas.Children.Count - 1, Depth("Fader"));
        Assert.Same(MainCanvas.Main.faderScript.GameObject, canvas.Children[^1].GameObject);
    }
}
