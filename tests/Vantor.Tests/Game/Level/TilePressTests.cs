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

/// <summary>The pressed look: a tile held down where a tap would select it is darker until the button is up or the pointer leaves.</summary>
public sealed class TilePressTests
{
    private static readonly Color Pressed = new(Tile.PressShade, Tile.PressShade, Tile.PressShade);

    [Fact]
    public void Held_down_it_darkens_leaving_or_letting_go_ends_it_and_nothing_runs_afterwards()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions { StartLevel = 2 });
        game.Frames(1);
        var board = MainObjControl.Instant.typeAction;
        var a = board.listScipt[1, 1];
        var b = board.listScipt[1, 2];
        var input = game.Scene.Input;
        MeshRenderer[] parts = [a.GameObject.GetComponent<MeshRenderer>()!, a.faceRender, a.faceBgRender, a.stateBGRender];

        input.PointerMove(TopOf(game, a));
        game.Frames(1);
        Assert.False(a.IsPressLook);
        input.PointerDown(TopOf(game, a));
        game.Frames(1);
        Assert.True(a.IsPressLook);
        Assert.All(parts, p => Assert.Equal(Pressed, p.Tint));

        // Off the tile while held: the look goes and does not come back (a release now is a drag, not a tap).
        input.PointerMove(TopOf(game, b));
        game.Frames(1);
        Assert.False(a.IsPressLook || b.IsPressLook);
        Assert.All(parts, p => Assert.Equal(Color.White, p.Tint));
        input.PointerMove(TopOf(game, a));
        game.Frames(1);
        Assert.False(a.IsPressLook);
        input.PointerUp(TopOf(game, a));
        game.Frames(1);
        Assert.Null(board.pos1);

        // Down and up on it: the tap selects and the tile is at rest, with nothing left to run.
        input.PointerDown(TopOf(game, a));
        game.Frames(1);
        Assert.True(a.IsPressLook);
        input.PointerUp(TopOf(game, a));
        game.Frames(1);
        Assert.False(a.IsPressLook);
        Assert.Equal(new Vec2(1, 1), board.pos1);
        Assert.All(parts, p => Assert.Equal(Color.White, p.Tint));
        game.Frames(30);
        var version = game.Scene.Changes.WorldVersion;
        game.Frames(5);
        Assert.Equal(version, game.Scene.Changes.WorldVersion);

        // The gate closing while a press is held ends the look, and the release changes nothing.
        input.PointerDown(TopOf(game, b));
        game.Frames(1);
        Assert.True(b.IsPressLook);
        MainState.allowButton = false;
        Assert.False(b.IsPressLook);
        Assert.Equal(Color.White, b.faceRender.Tint);
        MainState.allowButton = true;
        input.PointerUp(TopOf(game, b));
        game.Frames(1);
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
        Assert.Equal(pressed ? Pressed : Color.White, tile.faceBgRender.Tint);
        tile.OnPointerUp();
        Assert.Equal(Color.White, tile.faceBgRender.Tint);
    }

    private static Vector2 TopOf(HeadlessGame game, Tile tile) =>
        game.CanvasPointOf(tile.Transform.Position + new Vector3(0f, 0.2f, 0f));
}
