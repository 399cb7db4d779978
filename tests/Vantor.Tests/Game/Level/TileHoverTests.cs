using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Game.Board;

namespace Vantor.Tests.Game.Level;

/// <summary>The hover light: only on a tile a tap would select, and out as soon as that stops.</summary>
public sealed class TileHoverTests
{
    [Fact]
    public void The_pointer_lights_the_tile_under_it_and_the_selection_ring_takes_over()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions { StartLevel = 2 });
        game.Frames(1);
        var board = MainObjControl.Instant.typeAction;
        var a = board.listScipt[1, 1];
        var b = board.listScipt[1, 2];

        game.Scene.Input.PointerMove(TopOf(game, a));
        game.Frames(1);
        Assert.True(a.IsHoverLit);
        Assert.True(a.stateBGRender.Enabled);
        Assert.Equal(Tile.HoverColor, a.stateBGRender.Material!.GetColor(Material.ColorProperty));
        Assert.Equal(ShaderContract.FaceWashPattern, (int)a.stateBGRender.Material!.GetFloat(ShaderContract.Pattern));
        Assert.False(a.IsRinged);

        // To the next tile: one light at a time.
        game.Scene.Input.PointerMove(TopOf(game, b));
        game.Frames(1);
        Assert.False(a.IsHoverLit || a.stateBGRender.Enabled);
        Assert.True(b.IsHoverLit);

        // A tap selects: the ring, not the light; a second tap lets go and the light is back.
        game.TapCell(1, 2);
        Assert.False(b.IsHoverLit);
        Assert.Equal(ShaderContract.RingPattern, (int)b.stateBGRender.Material!.GetFloat(ShaderContract.Pattern));
        game.TapCell(1, 2);
        Assert.Null(board.pos1);
        Assert.True(b.IsHoverLit);

        // The gate closing (a panel opening) puts it out where the pointer rests.
        MainState.allowButton = false;
        Assert.False(b.IsHoverLit || b.stateBGRender.Enabled);
        game.Frames(2);
        Assert.False(b.stateBGRender.Enabled);
    }

    public static TheoryData<string, Action<BoardFixture>, bool> Cases => new()
    {
        { "a free tile", _ => { }, true },
        { "a brick", _ => { }, false },
        { "the gate closed", _ => MainState.allowButton = false, false },
        { "not in play", _ => MainState.state = MainState.State.Select, false },
        { "a dead tile", f => f.TileAt(1, 2).SetDie(), false },
        { "a hinted tile", f => f.TileAt(1, 2).MoveUp(true), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lit_only_where_a_tap_would_select(string where, Action<BoardFixture> make, bool lit)
    {
        var f = BoardFixture.Build("#xx", "yy.");
        make(f);
        var tile = where == "a brick" ? f.TileAt(1, 1) : f.TileAt(1, 2);

        tile.OnPointerEnter();

        Assert.Equal(lit, tile.IsHoverLit);
        if (!lit && where != "a hinted tile")
        {
            Assert.False(tile.stateBGRender.Enabled, where);
        }
    }

    private static System.Numerics.Vector2 TopOf(HeadlessGame game, Tile tile) =>
        game.CanvasPointOf(tile.Transform.Position + new System.Numerics.Vector3(0f, 0.2f, 0f));
}
