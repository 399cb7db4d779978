/*
 * Checks the countdown text, its warning and pulse, and where the timer bar stands. Start brings
 * up a level in a headless game, and Timer then reaches that game's bar through the static
 * MainObjControl.Instant. Timing tests advance the game by seconds and compare text, colour and
 * scale. Layout tests turn canvas rectangles into window pixels with UiRenderer.ToPixels, where Y
 * grows downwards, and compare them with the projected board.
 */
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Tests.Game.Screens;

/// <summary>The time left as text beside the timer bar, its warning in the last fifth, and the bar's place by the board.</summary>
public sealed class ClockTests
{
    /// <summary>
    /// Looked up on each use, so it follows the game now running; it needs a game to have been
    /// started.
    /// </summary>
    private static bar Timer => MainObjControl.Instant.barScript;

    private static HeadlessGame Start(int level, int width = 1280, int height = 720)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 4, width: width, height: height);
        game.Frames(1);
        LevelStart.Restart(level);
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// The level lasts 180 s and a fifth of that is 36 s, so the warning begins after 144 s: at 140
    /// s it is still calm, at 145 s it is on.
    /// </summary>
    [Theory]
    [InlineData(0, "3:00", false)]
    [InlineData(140, "0:40", false)]
    [InlineData(145, "0:35", true)]
    [InlineData(175, "0:05", true)]
    public void Level_90_shows_the_time_left_and_warns_in_its_last_36_seconds(int elapsed, string clock, bool warning)
    {
        using var game = Start(90);
        // The extra 0.1 s keeps the reading off a whole second. At 140.1 s some 39.9 s are left
        // and the text says 0:40, so part seconds round up.
        game.Wait(elapsed + 0.1);
        Assert.Equal(clock, Timer.clockText!.Value);
        Assert.Equal(warning, Timer.Warning);
        Assert.Equal(warning ? V.Danger : V.BarFill, Timer.barImage.Color);
        Assert.Equal(warning ? V.Danger : V.TextLight, Timer.clockText.Color);
    }

    [Fact]
    public void A_warning_step_pulses_once_and_comes_to_rest_before_the_next_step_and_a_new_level_starts_calm()
    {
        using var game = Start(90);
        var frame = Timer.pulseTarget!;
        game.Wait(145.05);
        Assert.True(Timer.Warning);
        game.Until(() => frame.LocalScale.X > 1.02f, 30);
        // Half a second is less than the one-second step of the clock, so the pulse must be back
        // at exactly 1 before another could start.
        game.Wait(0.5);
        Assert.Equal(Vector3.One, frame.LocalScale);

        // Paused: the clock stands, nothing moves.
        Assert.True(game.Press("pause"));
        var shown = Timer.clockText!.Value;
        // Twelve seconds would change the text many times over if the clock ran on during the
        // pause.
        game.Wait(12);
        Assert.Equal((shown, Vector3.One), (Timer.clockText.Value, frame.LocalScale));
        Assert.True(game.Press("resume"));

        LevelStart.Restart(90);
        game.Frames(2);
        Assert.Equal(("3:00", V.BarFill), (Timer.clockText.Value, Timer.barImage.Color));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(960, 960)]
    public void The_bar_and_its_clock_stand_beside_the_board_never_over_it(int width, int height)
    {
        using var game = Start(5, width, height);
        game.Frames(2);
        var canvas = game.Scene.Canvas!;
        PixelRectF Rect(string path) => Pixels(game.Scene.Find(path)!.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, height);
        var bar = Rect("Timer Bar");
        var clock = Rect("Clock");
        var left = MainObjControl.Instant.cubeCreater.listTile[1, 1];
        // The left edge of the board in pixels: the centre of tile [1, 1] less half a cell.
        var boardLeft = game.CanvasPointOf(left.Transform.Position).X * canvas.ScaleFactor - (BoardCellPixels(game, canvas) / 2);

        Assert.True(bar.X >= 0 && clock.X >= 0, $"the bar {bar} or its clock {clock} is cut off by the window's edge");
        // The clock text may reach up to 4 px past the edge; the bar may not touch it.
        Assert.True(bar.Right < boardLeft && clock.Right < boardLeft + 4, $"the bar {bar} or its clock {clock} reaches over the board (its left edge at {boardLeft:0} px)");
        // Keeps the bar near the board as well as off it: at a width of 1280 the gap must be under
        // 102.4 px.
        Assert.True(boardLeft - bar.Right < width * 0.08f, $"the bar ends {boardLeft - bar.Right:0} px from the board");

        // On a wide window the bar stands beside the HUD strip: no higher than it, its fill inside it, the clock under it.
        var strip = Rect("HUD Strip");
        var fill = Pixels(game.Scene.Find("Timer Bar")!.Transform.Find("Fill")!.GameObject.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, height);
        Assert.True(bar.Y >= strip.Y - 0.5f, $"the bar {bar} reaches above the HUD strip {strip}");
        // With Y growing downwards, a larger Y is lower: the fill lies strictly inside the bar and
        // the clock starts beneath it.
        Assert.True(fill.Y > bar.Y && fill.Y + fill.Height < bar.Y + bar.Height && clock.Y > bar.Y + bar.Height, $"the fill {fill} or the clock {clock} is out of place by the bar {bar}");
    }

    [Fact]
    public void A_level_started_from_the_table_shows_the_bar_beside_the_board_from_its_first_frame()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 4);
        game.Frames(1);
        Assert.True(game.Press("play"));
        game.Wait(1);
        var hud = game.Scene.Find("HUD")!;
        var bar = game.Scene.Find("Timer Bar")!.GetComponent<RectTransform>()!;
        game.Select(1);
        var first = float.NaN;
        // Steps frame by frame, up to 120, and keeps the bar's position from the first frame in
        // which the HUD is active; NaN means not seen yet.
        for (var i = 0; i < 120 && float.IsNaN(first); i++)
        {
            game.Frames(1);
            first = hud.ActiveInHierarchy ? bar.AnchoredPosition.X : float.NaN;
        }

        game.Wait(1);
        // The position a second later is the settled one, so a bar that jumped after its first
        // frame fails. So does a HUD that never appeared, as first is then still NaN.
        Assert.Equal(bar.AnchoredPosition.X, first);
    }

    /// <summary>
    /// The distance between the centres of two tiles next to each other across the board, in
    /// pixels. It needs the camera to be in place, since both points are projected.
    /// </summary>
    private static float BoardCellPixels(HeadlessGame game, Canvas canvas)
    {
        var b = MainObjControl.Instant.cubeCreater;
        var a = game.CanvasPointOf(b.listTile[1, 1].Transform.Position);
        var c = game.CanvasPointOf(b.listTile[2, 1].Transform.Position);
        return (c.X - a.X) * canvas.ScaleFactor;
    }

    private readonly record struct PixelRectF(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;
    }

    /// <summary>
    /// Repacks the renderer's rectangle as floats with a Right edge; height is the window's, needed
    /// to turn Y over.
    /// </summary>
    private static PixelRectF Pixels(Rect r, float scale, int height)
    {
        var p = UiRenderer.ToPixels(r, scale, height);
        return new PixelRectF(p.X, p.Y, p.Width, p.Height);
    }
}
