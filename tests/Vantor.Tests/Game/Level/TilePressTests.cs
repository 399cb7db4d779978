using System.Numerics;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Game.Board;

namespace Vantor.Tests.Game.Level;

/// <summary>The pressed look: a tile held down where a release would select it is darker; off it, once dragged, or with the button up it is at rest.</summary>
public sealed class TilePressTests
{
    private static readonly Color Pressed = new(Tile.PressShade, Tile.PressShade, Tile.PressShade);

    [Fact]
    public void Held_down_it_darkens_off_the_tile_or_once_dragged_it_does_not_and_nothing_runs_afterwards()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions { StartLevel = 2 });
        game.Frames(1);
        var board = MainObjControl.Instant.typeAction;
        var a = board.listScipt[1, 1];
        var b = board.listScipt[1, 2];
        var far = board.listScipt[4, 4];
        var input = game.Scene.Input;
        MeshRenderer[] parts = [a.GameObject.GetComponent<MeshRenderer>()!, a.faceRender, a.faceBgRender, a.stateBGRender];
        var wash = a.stateBGRender.Material!;
        void Step(Action<Vector2> act, Tile tile, float across = 0f)
        {
            act(TopOf(game, tile, across));
            game.Frames(1);
        }

        Step(input.PointerMove, a, 0.9f);
        Assert.False(a.IsPressLook);
        Step(input.PointerDown, a, 0.9f);
        Assert.True(a.IsPressLook);
        Assert.Equal([Color.White, Pressed, Color.White, Color.White], parts.Select(p => p.Tint));
        Assert.Equal(Tile.Wash(lit: true, pressed: true), wash.Color);

        // Just off its edge and back, short of a drag: at rest off it, pressed again on it, and the release taps.
        Step(input.PointerMove, a, 1.15f);
        Assert.False(a.IsPressLook);
        Assert.All(parts, p => Assert.Equal(Color.White, p.Tint));
        Assert.False(a.stateBGRender.Enabled);
        Step(input.PointerMove, a, 0.9f);
        Assert.True(a.IsPressLook);
        Step(input.PointerUp, a, 0.9f);
        Assert.False(a.IsPressLook);
        Assert.Equal(new Vec2(1, 1), board.pos1);
        Assert.All(parts, p => Assert.Equal(Color.White, p.Tint));

        // Dragged away and back: the release will tap nothing, so the tile does not look pressed.
        Step(input.PointerDown, b);
        Assert.True(b.IsPressLook);
        Step(input.PointerMove, far);
        Step(input.PointerMove, b);
        Assert.False(b.IsPressLook || far.IsPressLook);
        Step(input.PointerUp, b);
        Assert.Equal(new Vec2(1, 1), board.pos1);

        game.Frames(30);
        var version = game.Scene.Changes.WorldVersion;
        game.Frames(5);
        Assert.Equal(version, game.Scene.Changes.WorldVersion);

        // The gate closing while a press is held ends the look, and the release changes nothing.
        Step(input.PointerDown, b);
        Assert.True(b.IsPressLook);
        MainState.allowButton = false;
        Assert.False(b.IsPressLook);
        Assert.Equal(Color.White, b.faceRender.Tint);
        MainState.allowButton = true;
        Step(input.PointerUp, b);
        Assert.False(b.IsPressLook);
    }

    public static TheoryData<string, Action<BoardFixture>, bool> Cases => new()
    {
        { "a free tile", _ => { }, true },
        { "a hinted tile", f => f.TileAt(1, 2).MoveUp(true), true },
        { "a brick", _ => { }, false },
        { "a selected tile", f => f.Tap(1, 2), false },
        { "the gate closed", _ => MainState.allowButton = false, false },
        { "not in play", _ => MainState.state = MainState.State.Select, false },
        { "a dead tile", f => f.TileAt(1, 2).SetDie(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pressed_only_where_a_tap_would_select(string where, Action<BoardFixture> make, bool pressed)
    {
        var f = BoardFixture.Build("#xx", "yy.");
        make(f);
        var tile = where == "a brick" ? f.TileAt(1, 1) : f.TileAt(1, 2);

        tile.OnPointerEnter();
        tile.OnPointerDown();

        Assert.Equal(pressed, tile.IsPressLook);
        Assert.Equal(pressed ? Pressed : Color.White, tile.faceRender.Tint);
        if (where == "a hinted tile")
        {
            Assert.Equal(ShaderContract.DashedRingPattern, (int)tile.stateBGRender.Material!.GetFloat(ShaderContract.Pattern));
        }

        tile.OnPointerUp();
        Assert.Equal(Color.White, tile.faceRender.Tint);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pressed_wash_leaves_press_shade_of_what_is_under_it(bool lit)
    {
        // Over a face colour f the wash (c, a) gives f (1 - a) + c a: the shade of f and of the light's own colour.
        var face = new Color(0.9f, 0.8f, 0.6f);
        var w = Tile.Wash(lit, pressed: true);
        var light = lit ? Tile.HoverColor.A : 0f;
        foreach (var (f, c, l) in new[] { (face.R, w.R, Tile.HoverColor.R), (face.G, w.G, Tile.HoverColor.G), (face.B, w.B, Tile.HoverColor.B) })
        {
            var expected = Tile.PressShade * ((f * (1f - light)) + (l * light));
            Assert.Equal(expected, (f * (1f - w.A)) + (c * w.A), 4);
        }
    }

    // A point of the tile's top, across its width from the middle (1 is its edge).
    private static Vector2 TopOf(HeadlessGame game, Tile tile, float across = 0f)
    {
        var box = tile.GetComponent<BoxCollider>()!;
        var top = box.Center + new Vector3(across * box.Size.X / 2, box.Size.Y / 2, 0f);
        return game.CanvasPointOf(Vector3.Transform(top, tile.Transform.WorldMatrix));
    }
}
