using Vantor.Desktop.Input;
using Vantor.Desktop.Window;
using Vantor.Engine;
using Vantor.Game.SceneSetup;

namespace Vantor.Tests.Desktop;

/// <summary>The gamepad's stick and buttons as the game's keys; the smallest window still readable.</summary>
public sealed class GamepadTests
{
    [Theory]
    [InlineData(PadButton.Up, Key.Up)]
    [InlineData(PadButton.Right, Key.Right)]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.Start, Key.P)]
    [InlineData(PadButton.Y, Key.H)]
    public void Each_button_stands_for_a_key(PadButton button, Key key) => Assert.Equal(key, PadButtons.ToKey(button));

    [Fact]
    public void The_stick_gives_an_arrow_when_it_leans_over_repeats_while_held_and_lets_go_below_its_release()
    {
        var keys = new PadKeys();
        var (t, stick) = (0.0, 0u);
        Key? At(float x, float y, double dt)
        {
            t += dt;
            stick = PadKeys.Stick(x, y, stick);
            Key? got = null;
            keys.Update(t, stick, b => got = b.ToKey());
            return got;
        }

        Assert.Null(At(0.4f, 0, 0.016));
        Assert.Equal(Key.Right, At(0.8f, 0.1f, 0.016));
        Assert.Null(At(0.8f, 0.1f, 0.1));
        Assert.Null(At(0.35f, 0, 0.1)); // still held above the release mark, before the repeat
        Assert.Equal(Key.Right, At(0.9f, 0, 0.25));
        Assert.Equal(Key.Right, At(0.9f, 0, 0.16));

        // Let go, then down (y grows downwards), then a turn to up while held.
        Assert.Null(At(0.1f, 0, 0.016));
        Assert.Equal(Key.Down, At(0, 0.7f, 0.016));
        Assert.Equal(Key.Up, At(0, -0.7f, 0.016));
        Assert.Null(At(0, -0.7f, 0.016));

        // Leaning back to under the dead zone but over the release mark after a turn keeps the new way.
        Assert.Null(At(0, -0.4f, 0.1));
        Assert.Null(At(0.4f, 0, 0.1));
    }

    [Fact]
    public void Play_scripts_press_pad_buttons_and_name_the_buttons_they_know()
    {
        var output = new StringWriter();
        var code = Vantor.Headless.Script.ScriptRunner.Run(["start", "pad a", "wait 1.5", "print screens", "pad b", "wait 1", "print screens", "pad x"], 3, null, output, Vantor.Desktop.Storage.SqliteStores.Open);
        Assert.Equal(2, code);
        Assert.Equal(
            ["screens select", "screens home,select", "error line 8: unknown pad button x (buttons: up, down, left, right, a, b, start, y)"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void The_smallest_window_keeps_the_smallest_text_readable()
    {
        _ = new Vantor.Tests.Support.EngineFixture();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.MinimumLogicalSize = ScreenValues.MinimumCanvas;
        canvas.SetScreenSize(WindowStart.MinWidth, WindowStart.MinHeight);
        Assert.True(18 * canvas.ScaleFactor >= 13, $"the hint count is {18 * canvas.ScaleFactor:0.0} px tall at {WindowStart.MinWidth}x{WindowStart.MinHeight}");
    }
}
