/*
 * Measures the gaps round a level's board in canvas units, for a window that starts at a size and
 * for one resized to it. The test builds a game for each case and hands it to AssertPlaced, which
 * projects the board's corners through the camera and compares them with the HUD strip and the
 * canvas edges. The board is reached through the static MainObjControl.Instant, so one game is
 * disposed before the next is built.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.SceneSetup;

/// <summary>Where a level's board shows between the HUD strip and the window's edges, at start-up and after a resize.</summary>
public sealed class BoardPlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_board_clears_the_HUD_strip_and_sits_midway_below_it(int width, int height)
    {
        using (var game = new HeadlessGame(SqliteStores.Open, options: new GameOptions { StartLevel = 1 }, width: width, height: height))
        {
            game.Frames(2);
            AssertPlaced(game, "at start-up");
        }

        // A window of another shape resized to this one.
        using (var game = new HeadlessGame(SqliteStores.Open, options: new GameOptions { StartLevel = 1 }, width: 1280, height: 800))
        {
            game.Frames(2);
            // No frame runs after this, so the new placement must already hold when the call
            // returns.
            game.Scene.SetScreenSize(width, height);
            AssertPlaced(game, "resized");
        }
    }

    private static void AssertPlaced(HeadlessGame game, string when)
    {
        var board = MainObjControl.Instant.cubeCreater.Transform;

        // The inner cells' cubes, tops and near sides: 16 × 9 cells round the board's middle.
        var points = (from x in new[] { -8f, 8f }
                      from y in new[] { -0.15f, 0.15f }
                      from z in new[] { -4.44f, 4.44f }
                      select game.CanvasPointOf(Vector3.Transform(new Vector3(x, y, z), board.WorldMatrix))).ToList();
        var canvas = game.Scene.Canvas!.LogicalSize;
        var strip = game.Scene.Find("HUD Strip")!.GetComponent<RectTransform>()!.WorldRect();
        var (top, bottom) = (points.Max(p => p.Y), points.Min(p => p.Y));
        var (left, right) = (points.Min(p => p.X), canvas.X - points.Max(p => p.X));

        // Canvas Y grows upwards from 0 at the window's bottom: strip.Y is the strip's lower edge,
        // and the lowest point's Y is itself the gap below.
        var above = strip.Y - top;
        var below = bottom;
        Assert.True(above > 0 && below > 0, $"{when}: the board ({bottom:F0} to {top:F0}) runs under the HUD strip (from {strip.Y:F0}) or off the window");
        // The gaps may differ by a quarter of the larger: 80 above and 100 below pass, as 20 is
        // within 25.
        Assert.True(MathF.Abs(above - below) <= 0.25f * MathF.Max(above, below), $"{when}: {above:F0} units above the board, {below:F0} below");
        Assert.True(left > 0 && right > 0 && MathF.Abs(left - right) <= 2f, $"{when}: {left:F0} units left of the board, {right:F0} right");
    }
}
