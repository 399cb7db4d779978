/*
 * Checks the press effect of a button in the 3D scene, which grows under the pointer, calls
 * ClickedButton on release and shrinks back. The constructor sets up a canvas, a camera and a cube
 * with a collider, so that a screen point either hits the cube or misses it. The tests then
 * alternate pointer input with frames and read the cube's scale and the calls that Counting has
 * counted.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Screens.Unplaced;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

public sealed class OnClickButtonTests
{
    /// <summary>
    /// On is the middle of the 1280 by 720 screen, in line with the cube at the origin; Off is near
    /// a corner, clear of it.
    /// </summary>
    private static readonly Vector2 On = new(640, 360);
    private static readonly Vector2 Off = new(50, 50);

    private readonly EngineFixture f = new();
    private readonly Counting button;

    public OnClickButtonTests()
    {
        new GameObject("canvas").AddComponent<Canvas>().SetScreenSize(1280, 720);
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 5;
        cam.Aspect = 1280f / 720f;
        f.Scene.MainCamera = cam;
        var o = new GameObject("cube");
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        button = o.AddComponent<Counting>();
        f.Frames(1);
    }

    private float Size => button.Transform.LocalScale.X;

    [Fact]
    public void Released_at_full_size_it_calls_once_grows_no_further_and_shrinks_back_over_a_fifth_of_a_second()
    {
        f.Scene.Input.PointerMove(On);
        // Hovering alone brings the button to full size and calls nothing.
        f.Frames(20);
        Assert.InRange(Size, 1.15f, 1.2f);
        Assert.Equal(0, button.Clicks);

        f.Scene.Input.PointerDown(On);
        f.Scene.Input.PointerUp(On);
        var sizes = new List<float>();
        var start = f.Scene.Clock.ScaledTime;
        // Before a frame has run, running may still be false from before the release, so the end
        // counts only once the clock has moved on.
        f.Until(() =>
        {
            sizes.Add(Size);
            return !button.running && f.Scene.Clock.ScaledTime > start;
        });

        Assert.Equal(1, button.Clicks);
        Assert.True(sizes.Max() <= 1.2f + 1e-5f);
        // Allows from half a frame to three and a half frames over the 0.2 s.
        Assert.Equal(0.2 + (2 * EngineFixture.Frame), f.Scene.Clock.ScaledTime - start, 1.5 * EngineFixture.Frame);
        Assert.InRange(Size, 1f, 1.02f);
        Assert.False(button.onPos);

        // Another press without the pointer leaving counts again.
        f.Scene.Input.Tap(On);
        f.Frames(1);
        Assert.Equal(2, button.Clicks);
    }

    [Fact]
    public void A_pointer_that_leaves_before_release_makes_it_shrink_without_a_call()
    {
        f.Scene.Input.PointerDown(On);
        f.Frames(10);
        Assert.True(Size > 1.1f);

        f.Scene.Input.PointerMove(Off);
        f.Frames(20);
        f.Scene.Input.PointerUp(Off);
        f.Frames(5);
        Assert.Equal(0, button.Clicks);
        Assert.InRange(Size, 1f, 1.02f);
    }

    [Fact]
    public void A_grow_that_starts_half_grown_takes_half_the_time()
    {
        // Counts frames until the size is the same twice running, the last unchanged frame
        // included, then moves the pointer off and lets the button shrink back for the next call.
        // The exact comparison works only because the growth ends on a fixed value.
        int FramesToSettle()
        {
            f.Scene.Input.PointerMove(On);
            f.Frames(1);
            var frames = 1;
            for (var last = -1f; Size != last; frames++)
            {
                last = Size;
                f.Frames(1);
            }

            f.Scene.Input.PointerMove(Off);
            f.Frames(30);
            return frames;
        }

        var full = FramesToSettle();
        // 1.1 is halfway from 1 to 1.2. With a full run of 7 frames, the integer half is 3, so 2
        // to 4 frames pass.
        button.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        var half = FramesToSettle();
        Assert.InRange(full, 6, 8);
        Assert.InRange(half, (full / 2) - 1, (full / 2) + 1);
    }

    [Fact]
    public void Taps_while_it_plays_its_release_are_not_counted()
    {
        f.Scene.Input.Tap(On);
        f.Frames(2);
        f.Scene.Input.Tap(On);
        f.Frames(2);
        Assert.True(button.running);
        Assert.Equal(1, button.Clicks);
    }

    private sealed class Counting : OnClickButton
    {
        public int Clicks { get; private set; }

        public override void ClickedButton() => Clicks++;
    }
}
