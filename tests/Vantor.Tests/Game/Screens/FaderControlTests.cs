/*
 * Tests the full-screen fade: it darkens an image, calls back at full darkness, then clears and
 * disables the image. The constructor builds a canvas with a stretched button underneath and the
 * fader over it, and tapsBehind counts the taps that get through to the button. Timing is read
 * from the unscaled clock, since fades must run while the game is paused.
 */
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

public sealed class FaderControlTests
{
    private readonly EngineFixture f = new();
    private readonly Image image;
    private readonly FaderControl fader;
    private int tapsBehind;

    /// <summary>
    /// The button is added to the canvas before the fader, so the fader lies on top. The fader's
    /// image starts disabled, as it is between fades, with a tint whose red, green and blue the
    /// fade must leave alone.
    /// </summary>
    public FaderControlTests()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.SetScreenSize(1280, 720);
        var under = new GameObject("under");
        under.Transform.SetParent(canvas.Transform, false);
        under.AddComponent<Image>().Rect.Stretch();
        under.AddComponent<UIButton>().OnClick.Add(() => tapsBehind++);
        var o = new GameObject("fader");
        o.Transform.SetParent(f.Scene.Canvas!.Transform, false);
        image = o.AddComponent<Image>();
        image.Rect.Stretch();
        image.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        // The component is built with its image and duration already set, so they are in place
        // when it is attached.
        fader = o.AddComponent(new FaderControl { image = image, durationFade = 0.5f });
        image.Enabled = false;
    }

    [Fact]
    public void A_fade_while_paused_takes_its_real_time_and_calls_back_once_at_full_darkness()
    {
        f.Scene.Clock.TimeScale = 0;
        var alphas = new List<float>();
        var calls = new List<double>();
        fader.Fade(() =>
        {
            calls.Add(f.Scene.Clock.UnscaledTime);
            Assert.Equal(1f, image.Color.A);
        });
        var start = f.Scene.Clock.UnscaledTime;
        // No frame has run yet: Fade itself switches the image on.
        Assert.True(image.Enabled);

        // Samples the alpha at each check until the image is switched off, giving the curve
        // examined below.
        f.Until(() =>
        {
            alphas.Add(image.Color.A);
            return !image.Enabled;
        });

        // Darkening and clearing each take the half duration, give or take a frame.
        Assert.Equal(0.5, Assert.Single(calls) - start, 2 * EngineFixture.Frame);
        Assert.Equal(1.0, f.Scene.Clock.UnscaledTime - start, 2 * EngineFixture.Frame);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal((0.1f, 0.2f, 0.3f), (image.Color.R, image.Color.G, image.Color.B));
        var peak = alphas.IndexOf(1f);
        // Pairs each sample with the next, up to the first that is fully dark; equal neighbours
        // are allowed.
        Assert.True(alphas.Take(peak).Zip(alphas.Skip(1).Take(peak)).All(p => p.First <= p.Second), "darkens steadily");
        Assert.True(alphas.Skip(peak).Zip(alphas.Skip(peak + 1)).All(p => p.First >= p.Second), "clears steadily");
        // Game time has not moved, so the fade ran on real time alone.
        Assert.Equal(0.0, f.Scene.Clock.ScaledTime);
    }

    [Fact]
    public void Two_fades_in_quick_succession_both_call_back_and_the_image_stays_until_the_last_ends()
    {
        var calls = new List<string>();
        fader.Fade(() => calls.Add("first"));
        // Three frames put the second call inside the first fade's darkening half.
        f.Frames(3);
        fader.Fade(() => calls.Add("second"));

        f.Until(() => calls.Count == 2);
        Assert.Equal(new[] { "first", "second" }, calls);

        // The first fade ends three frames before the second: the image is still drawn then.
        f.Until(() => f.Scene.Clock.UnscaledTime >= 1.0 + 0.5 * EngineFixture.Frame);
        // Just past 1.0 s the first fade has run its course; if its end switched the image off,
        // the second would be cut short here.
        Assert.True(image.Enabled);
        f.Until(() => !image.Enabled, 10);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_fade_blocks_taps_on_what_lies_behind_it()
    {
        // A tap with no fade running comes first, to prove that the button can be reached at the
        // canvas's middle.
        f.Scene.Input.Tap(new System.Numerics.Vector2(640, 360));
        f.Frames(1);
        Assert.Equal(1, tapsBehind);

        fader.Fade(null);
        // Tapped before a frame has passed, so the fader has to block from the moment Fade
        // returns, not once it looks dark. The null callback is allowed.
        f.Scene.Input.Tap(new System.Numerics.Vector2(640, 360));
        f.Frames(1);
        Assert.Equal(1, tapsBehind);
    }

    [Fact]
    public void A_fade_of_no_length_calls_back_at_once_even_while_paused()
    {
        fader.durationFade = 0;
        f.Scene.Clock.TimeScale = 0;
        var called = 0;
        fader.Fade(() => called++);
        // Checked without running a frame: darkening, callback and clearing all happen within the
        // call to Fade.
        Assert.Equal(1, called);
        Assert.Equal(0f, image.Color.A);
        Assert.False(image.Enabled);
    }
}
