/*
 * Checks that the board and camera fit the window, at start-up and after a resize. Each test runs
 * a headless game for one frame and then calls BoardFit.Refit directly with new sizes. The scene's
 * objects are reached through the static MainObjControl.Instant, so they must be read while the
 * game they belong to is the current one.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Level;

public sealed class BoardFitTests
{
    [Fact]
    public void A_resized_window_refits_like_a_start_at_that_size()
    {
        Vector3 startCamera43;
        float startScale43;
        // Takes the reference values from a game started at 4:3. They are copied out as plain
        // values, so they outlast the game, which is disposed before the second one starts.
        using (var g43 = new HeadlessGame(SqliteStores.Open, width: 1024, height: 768))
        {
            g43.Frames(1);
            startCamera43 = g43.Scene.MainCamera!.Transform.Position;
            startScale43 = MainObjControl.Instant.cubeCreater.newBarScale;
        }

        using var game = new HeadlessGame(SqliteStores.Open, width: 1280, height: 720);
        game.Frames(1);
        var builder = MainObjControl.Instant.cubeCreater;
        var camera = game.Scene.MainCamera!;
        var wide = camera.Transform.Position;
        var plate = builder.listScipt[3, 3].faceRender.Transform;
        // The world size of one tile plate before any refit; it must come out the same at the new
        // window shape.
        var plateWorld = plate.LossyScale;
        Assert.Equal(1f, builder.newBarScale);

        BoardFit.Refit(1024, 768);
        Assert.Equal(startScale43, builder.newBarScale, 5);
        // The tiles keep their proportions at 4:3: the board is not narrowed.
        Assert.Equal(1f, builder.newBarScale, 4);
        Assert.True(Vector3.Distance(startCamera43, camera.Transform.Position) < 1e-4f);
        // The builder and the board each hold a scale of their own, and a refit has to update
        // both.
        Assert.Equal(builder.newBarScale, MainObjControl.Instant.typeAction.newBarScale);
        Assert.True(Vector3.Distance(plateWorld, plate.LossyScale) < 1e-5f);

        // Going back must restore the first fit, which shows that refits do not build on one
        // another.
        BoardFit.Refit(1280, 720);
        Assert.Equal(1f, builder.newBarScale);
        Assert.True(Vector3.Distance(wide, camera.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(700, 700)]
    [InlineData(600, 900)]
    [InlineData(500, 700)]
    [InlineData(320, 240)]
    [InlineData(320, 1000)]
    [InlineData(2400, 320)]
    public void The_whole_board_and_its_ring_stay_in_view(int width, int height)
    {
        // Checks three ways to reach a size: starting at it, refitting to the size already in use,
        // and arriving from 1280x720. A fit that depended on the previous state would differ in
        // the last.
        using var game = new HeadlessGame(SqliteStores.Open, width: width, height: height);
        game.Frames(1);
        AssertBoardInView(game, "at start-up");
        BoardFit.Refit(width, height);
        AssertBoardInView(game, "refitted");
        BoardFit.Refit(1280, 720);
        BoardFit.Refit(width, height);
        AssertBoardInView(game, "resized from 1280x720");
    }

    private static void AssertBoardInView(HeadlessGame game, string when)
    {
        var board = MainObjControl.Instant.typeAction;
        var boardObject = MainObjControl.Instant.cubeCreater.Transform;
        var camera = game.Scene.MainCamera!;
        // The four ring corners are enough, because the other cells lie between them. row and col
        // count the ring, so the last index is one less.
        foreach (var (r, c) in new[] { (0, 0), (0, board.col - 1), (board.row - 1, 0), (board.row - 1, board.col - 1) })
        {
            foreach (var dy in new[] { -0.25f, 0.25f })
            {
                // POS is local to the board, so the board's matrix must be applied before the
                // camera projects the point. The offsets test a quarter unit above and below the
                // cell.
                var world = Vector3.Transform(board.POS[r, c] + new Vector3(0, dy, 0), boardObject.WorldMatrix);
                var v = camera.WorldToViewportPoint(world);
                Assert.True(v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f, $"{when}: ring cell ({r},{c}) shows at {v}");
            }
        }

        // The backdrop still covers the view.
        var backdrop = game.Scene.Find(Vantor.Game.SceneSetup.BoardSetup.BackdropName)!.Transform.LocalScale;
        // The backdrop's scale must equal the view's width and height, so it has to be refitted
        // along with the camera.
        Assert.Equal(camera.ViewWidth, backdrop.X, 3);
        Assert.Equal(camera.ViewHeight, backdrop.Y, 3);
    }
}
