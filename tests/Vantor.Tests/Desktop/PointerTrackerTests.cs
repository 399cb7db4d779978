/*
 * Checks how PointerTracker turns polled pointer states into events, and that those events work a
 * real button. Sample compares each poll with what came before and queues the changes in Pending;
 * Flush hands the queue to the scene's input, with the canvas given alongside. The first test
 * reads the queue itself, and the second follows a tap through to the button's click handler.
 */
using System.Numerics;
using Vantor.Desktop.Input;
using Vantor.Engine;
using Vantor.Tests.Support;
using static Vantor.Desktop.Input.PointerTracker;

namespace Vantor.Tests.Desktop;

public sealed class PointerTrackerTests
{
    [Fact]
    public void Polled_states_become_events_with_moves_collapsed()
    {
        var tracker = new PointerTracker();
        // The three moves leave one event at the last place, 30, 10, and the repeated press adds
        // nothing. The final poll changes place, button and wheel at once and gives Move, Up and
        // Wheel in that order, so the release happens at the new position.
        tracker.Sample(false, new Vector2(10, 10), 0);
        tracker.Sample(false, new Vector2(20, 10), 0);
        tracker.Sample(false, new Vector2(30, 10), 0);
        tracker.Sample(true, new Vector2(30, 10), 0);
        tracker.Sample(true, new Vector2(30, 10), 0);
        tracker.Sample(false, new Vector2(32, 12), 1.5f);

        Assert.Equal(
            [
                new PointerSample(Kind.Move, new Vector2(30, 10)),
                new PointerSample(Kind.Down, new Vector2(30, 10)),
                new PointerSample(Kind.Move, new Vector2(32, 12)),
                new PointerSample(Kind.Up, new Vector2(32, 12)),
                new PointerSample(Kind.Wheel, new Vector2(32, 12), 1.5f),
            ],
            tracker.Pending);
    }

    [Fact]
    public void A_press_and_release_polled_within_one_frame_still_tap_a_button()
    {
        var fixture = new EngineFixture();
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SetScreenSize(1280, 720);
        var buttonObject = canvasObject.CreateChild("Button");
        // Measured from the canvas's top left corner, the button covers 100 to 300 across and 100
        // to 180 down.
        buttonObject.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(200, 80), new Vector2(0, 1));
        buttonObject.AddComponent<Image>();
        var taps = 0;
        buttonObject.AddComponent<UIButton>().OnClick.Add(() => taps++);
        fixture.Frames(1);

        // Screen pixel (150, 130) is inside the button (canvas y is up: 720 − 130 = 590).
        var tracker = new PointerTracker();
        tracker.Sample(false, new Vector2(150, 130), 0);
        tracker.Sample(true, new Vector2(150, 130), 0);
        tracker.Sample(false, new Vector2(150, 130), 0);
        // Press and release reach the input together, before the next frame runs. A tap is only
        // seen if the events are handled one by one; the button's last state alone would show it
        // as up. Flush must also leave the queue empty, or the tap would be sent again.
        tracker.Flush(fixture.Scene.Input, canvas);
        Assert.False(tracker.HasEvents);
        fixture.Frames(1);
        Assert.Equal(1, taps);
    }
}
