/*
 * Checks the arithmetic that fits camera, board and backdrop to a screen shape. Some tests call
 * the formulas directly with numbers worked by hand; the others start a LevelBoard at a given
 * screen size and read back the camera, scales and positions. The start-up tests expect an
 * unscaled board even at 4:3, where ScreenFit on its own returns a narrowing.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Level;

public class CameraFitTests
{
    [Fact]
    public void The_camera_leaves_the_given_share_of_the_view_before_the_board()
    {
        _ = new EngineFixture();
        var pos = new GameObject("cam").AddComponent(new CameraPos { percentStartScreen = 0.1f });
        // W = 2 × 2.5 × 2 = 10: 5 − 1 − 8.
        Assert.Equal(-4f, pos.X(2.5f, 2f, 1f, 18), 5);
        // moveX is added on top of the computed position: -4 + 1.5 = -2.5.
        pos.moveX = 1.5f;
        Assert.Equal(-2.5f, pos.X(2.5f, 2f, 1f, 18), 5);
    }

    /// <summary>
    /// The rows follow the long side over the short one, up to 1.6: drop is 0.7 and shift 3 times
    /// the shortfall. At 4:3 the shortfall is 0.26667, giving 0.18667 and 0.8; a square gives 0.42
    /// and 1.8. Turning the screen on its side changes nothing, and a size of zero must give zeros.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(720, 1280, 0f, 0f)]
    [InlineData(1280, 800, 0f, 0f)]
    [InlineData(1024, 768, 0.18667f, 0.8f)]
    [InlineData(1000, 1000, 0.42f, 1.8f)]
    [InlineData(0, 0, 0f, 0f)]
    public void Squarer_screens_narrow_the_board_and_shift_the_camera(int w, int h, float drop, float shift)
    {
        var (d, s) = CuberCreater.ScreenFit(w, h);
        Assert.Equal(drop, d, 4);
        Assert.Equal(shift, s, 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    public void Start_up_places_the_camera_then_fits_board_and_camera_to_the_screen(int w, int h)
    {
        var game = new LevelBoard(1, w, h);
        var camera = game.Scene.MainCamera!;
        var aspect = (float)w / h;
        // The tiles keep their proportions at every shape: no phone-shaped narrowing.
        const float drop = 0f;
        var camPos = MainObjControl.Instant.camScript;

        Assert.Equal(aspect, camera.Aspect, 5);
        // The builder's default, the board's transform and the board's own stored scale must
        // agree.
        Assert.Equal(1f - drop, game.Builder.defaultX, 5);
        Assert.Equal(1f - drop, game.Board.Transform.LocalScale.X, 5);
        Assert.Equal(1f - drop, game.Board.newBarScale, 5);
        // Under the HUD across the top, the board sits in the middle of the view.
        Assert.Equal(0.5f, camera.WorldToViewportPoint(game.Board.Transform.Position).X, 4);
        Assert.Equal(camPos.landscapePos.Z, camera.Transform.Position.Z, 5);

        // Every inner cell and the ring lie inside the view.
        foreach (var r in new[] { 0, 17 })
        {
            foreach (var c in new[] { 0, 10 })
            {
                var local = new Vector3(r - 8.5f, 0f, c - 5f);
                var world = Vector3.Transform(local, game.Board.Transform.WorldMatrix);
                var p = camera.WorldToViewportPoint(world);
                Assert.InRange(p.X, 0f, 1f);
                Assert.InRange(p.Y, 0f, 1f);
            }
        }

        // The backdrop fills the view.
        var backdrop = game.Scene.Find(BoardSetup.BackdropName)!;
        Assert.Equal(BgScale.Scale(camera.OrthographicSize, aspect), backdrop.Transform.LocalScale);
    }

    [Fact]
    public void On_a_4_to_3_screen_the_tiles_keep_their_cells_and_the_plates_their_world_size()
    {
        var game = new LevelBoard(1, 1024, 768);
        var tile = game.Board.listTile[2, 3];
        // Cell (2, 3) stays at (-6.5, -0.1, -2) in board coordinates, the same place POS gives.
        Assert.Equal(new Vector3(2 - 8.5f, -0.1f, 3 - 5f), tile.Transform.LocalPosition);
        Assert.Equal(game.Board.POS[2, 3], tile.Transform.LocalPosition);
        var face = game.TileAt(2, 3).faceRender.Transform;
        // The plate's own scale times the board's must come to 1, so a narrower board would need a
        // wider plate.
        Assert.Equal(1f, face.LocalScale.X * game.Board.Transform.LocalScale.X, 5);
    }

    /// <summary>
    /// The height is twice the camera's half height, 2 × 10 = 20, and the width is that times the
    /// aspect, 20 × 0.5 = 10.
    /// </summary>
    [Fact]
    public void The_backdrop_follows_the_aspect_ratio() =>
        Assert.Equal(new Vector3(10f, 20f, 1f), BgScale.Scale(10f, 0.5f));
}
