/*
 * Runs the spread, pulse, wiggle and rotation components frame by frame and checks the scale,
 * opacity or angle they give their object. The constructor builds an image on a canvas for the
 * first three; the rotation tests make objects of their own. Sample advances the engine and
 * records a value after each frame, so timings are checked as list indices at 60 frames a second.
 * Setting the clock's TimeScale to 0 stands for a paused game: frames still run, but the motion
 * must not go on.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Screens.Unplaced;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The motions that run by themselves once their object is shown.</summary>
public sealed class MotionTests
{
    private const float Frame = EngineFixture.Frame;

    private readonly EngineFixture f = new();
    private readonly GameObject o;

    public MotionTests()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.SetScreenSize(1280, 720);
        o = canvas.GameObject.CreateChild("thing");
        // Red, green and blue all differ, so a fade that touched anything but the alpha would show
        // up in the check of the colour.
        o.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
    }

    private float Scale => o.Transform.LocalScale.X;

    private float Alpha => o.GetComponent<Image>()!.Color.A;

    // z angle in degrees, in (-180, 180].
    private float AngleZ
    {
        get
        {
            var q = o.Transform.LocalRotation;
            // A turn by an angle about z has Z = sin(angle / 2) and W = cos(angle / 2), so twice
            // their arctangent gives the angle back: for 10 degrees, Z is 0.087 and W is 0.996.
            // This holds only while the object turns about z alone.
            return 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
        }
    }

    private List<float> Sample(int frames, Func<float> value)
    {
        var list = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            // The frame runs before the value is read, so index 0 holds the value after one frame
            // and index i the value after i + 1 frames.
            f.Frames(1);
            list.Add(value());
        }

        return list;
    }

    [Theory]
    [InlineData(false, 1.4f, 1.4f, 0f, 0f)]
    [InlineData(true, 1.4f, 1f, 0f, 1f)]
    public void A_spread_grows_and_fades_once_or_back_and_forth(bool repeating, float scaleAfterOne, float scaleAfterTwo, float alphaAfterOne, float alphaAfterTwo)
    {
        var spread = o.AddComponent(new UISpread { Duration = 0.5f, delayStart = 0.25f, fromScale = 1f, toScale = 1.4f, fromOpacity = 1f, toOpacity = 0f, repeating = repeating });
        f.Frames(1);
        Assert.Equal(1f, Scale);
        Assert.Equal(1f, Alpha);
        // With the frame above this makes 15 frames, exactly the 0.25 s delay, so nothing may have
        // grown yet.
        f.Frames(14);
        Assert.Equal(1f, Scale);

        // Scaled seconds: the delay, then one spread, then another.
        var afterOne = Sample(30, () => Scale);
        Assert.Equal(scaleAfterOne, afterOne.Max(), 3);
        Assert.Equal(alphaAfterOne, Alpha, 2);
        Assert.Equal(scaleAfterOne, Scale, 1);
        // 30 frames are one more spread of 0.5 s: a repeating one is back at its start, a single
        // one stays at its end.
        f.Frames(30);
        Assert.Equal(scaleAfterTwo, Scale, 1);
        Assert.Equal(alphaAfterTwo, Alpha, 1);

        // Once more, for the tail: it stays put, or it keeps swinging between the two ends.
        var third = Sample(60, () => Scale);
        if (repeating)
        {
            Assert.Equal(1.4f, third.Max(), 2);
            Assert.Equal(1f, third.Min(), 2);
        }
        else
        {
            Assert.All(third, s => Assert.Equal(1.4f, s));
            Assert.True(spread.DoneAnimate);
        }

        Assert.Equal((0.2f, 0.4f, 0.6f), (o.GetComponent<Image>()!.Color.R, o.GetComponent<Image>()!.Color.G, o.GetComponent<Image>()!.Color.B));
    }

    [Fact]
    public void A_stopped_spread_freezes_until_reset_starts_it_over()
    {
        var spread = o.AddComponent(new UISpread { Duration = 0.5f, toScale = 2f, repeating = true });
        // 15 of the 30 frames of a spread, so it is stopped halfway, where any further motion
        // would change the scale.
        f.Frames(15);
        spread.StopAction();
        var at = Scale;
        f.Frames(30);
        Assert.Equal(at, Scale);
        Assert.False(spread.EnableAnimating);

        spread.Reset();
        // Checked before another frame runs: Reset itself puts the scale back, not the next step
        // of the motion.
        Assert.Equal(1f, Scale);
        Assert.True(spread.EnableAnimating);
        f.Frames(10);
        Assert.True(Scale > 1f);
    }

    [Fact]
    public void The_pulse_swings_between_rest_and_its_peak_and_stands_still_while_paused()
    {
        var pulse = o.AddComponent(new ScaleInOut { to = new Vector3(1.2f), duration = 0.25f });
        // Without startOnShow the pulse has to rest until StartAnim is called.
        f.Frames(5);
        Assert.Equal(1f, Scale);
        pulse.StartAnim();

        // Each half takes 0.25 s (and a frame rests at the peak): three peaks in 1.6 s.
        var sizes = Sample(96, () => Scale);
        Assert.Equal(1.2f, sizes.Max(), 4);
        // The first ten values are left out because the pulse sets out from rest; a minimum of 1
        // after them proves that it came back.
        Assert.Equal(1f, sizes.Skip(10).Min(), 4);
        // A frame counts as a peak only if the one before it was not above 1.199, so a peak held
        // over several frames counts once.
        var peaks = sizes.Select((s, i) => (s, i)).Where(p => p.s > 1.199f && (p.i == 0 || sizes[p.i - 1] <= 1.199f)).Select(p => p.i).ToList();
        Assert.Equal(3, peaks.Count);
        // Two halves of 15 frames make 30, and the rest of the frames between peaks are spent at
        // the ends of the swing.
        Assert.InRange(peaks[1] - peaks[0], 32, 34);

        f.Scene.Clock.TimeScale = 0;
        var at = Scale;
        f.Frames(30);
        Assert.Equal(at, Scale);

        pulse.SetActive(false);
        Assert.False(pulse.iSActive);
    }

    [Fact]
    public void A_pulse_set_to_start_on_show_starts_again_each_time_it_is_shown()
    {
        var pulse = o.AddComponent(new ScaleInOut { to = new Vector3(1.2f), duration = 0.25f, startOnShow = true });
        // Growing to the peak takes 15 frames, so 20 are enough to see it.
        Assert.True(Sample(20, () => Scale).Max() > 1.19f);
        pulse.SetActive(false);
        var at = Scale;
        f.Frames(20);
        Assert.Equal(at, Scale);

        // Puts the scale back by hand, so that the peak seen next must come from a new run and not
        // from the size left over.
        o.Transform.LocalScale = Vector3.One;
        pulse.SetActive(true);
        Assert.True(Sample(20, () => Scale).Max() > 1.19f);
    }

    [Fact]
    public void The_wiggle_waits_its_predelay_turns_out_and_across_and_rests_between_runs()
    {
        var shaker = o.AddComponent(new UIShaker { preDelay = 0.5f, duration = 0.4f, delay = 1f, fromAngle = 10f, toAngle = -10f });
        var angles = Sample(150, () => AngleZ);

        var first = angles.FindIndex(a => MathF.Abs(a) > 0.01f);
        // The predelay of 0.5 s is 30 frames; one frame either way is allowed.
        Assert.InRange(first, 29, 31);
        Assert.Equal(10f, angles.Max(), 2);
        Assert.Equal(-10f, angles.Min(), 2);

        // A run lasts 0.4 s and the next starts a second after it ends.
        var second = angles.FindIndex(first + 30, a => MathF.Abs(a) > 0.01f);
        // A run of 24 frames and a rest of 60 make 84 from start to start. The search begins 30
        // frames after the first start, past the end of that run, so it can't find the same run
        // again.
        Assert.InRange(second - first, 83, 86);
        Assert.Equal(0f, angles[first + 26], 2);

        // Paused, the run under way finishes and no new one starts.
        shaker.Pause();
        f.Frames(30);
        // The third run would be due about 84 frames after the second, near frame 198; these
        // samples cover frames 181 to 300 and would catch it.
        Assert.All(Sample(120, () => AngleZ), a => Assert.Equal(0f, a, 3));
        shaker.Resume();
        Assert.Contains(Sample(90, () => AngleZ), a => MathF.Abs(a) > 1);
    }

    /// <summary>
    /// With a delay of 0.6 the changed angle of 40 goes back to 10 and the wiggle runs again; with
    /// a delay of 0 Reset leaves both the 40 and the pause as they are.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0f, false)]
    public void Reset_restores_the_first_values_only_when_there_was_a_delay(float delay, bool restores)
    {
        var shaker = o.AddComponent(new UIShaker { duration = 0.4f, delay = delay, fromAngle = 10f, toAngle = -10f });
        f.Frames(1);
        shaker.fromAngle = 40f;
        shaker.Pause();
        shaker.Reset();
        Assert.Equal(restores ? 10f : 40f, shaker.fromAngle);
        Assert.Equal(restores, shaker.IsRunning);
    }

    [Fact]
    public void Shown_anew_the_wiggle_starts_from_rest_and_waits_its_predelay_again()
    {
        o.AddComponent(new UIShaker { preDelay = 0.5f, duration = 0.4f, delay = 1f, fromAngle = 10f, toAngle = -10f });
        // 30 frames of predelay and 6 of the run, so the object is tilted when it is hidden.
        f.Frames(36);
        Assert.NotEqual(0f, AngleZ, 2);
        o.SetActive(false);
        o.SetActive(true);
        // No frame has run since it was shown again, so showing it must itself have cleared the
        // tilt.
        Assert.Equal(0f, AngleZ);
        var angles = Sample(40, () => AngleZ);
        Assert.InRange(angles.FindIndex(a => MathF.Abs(a) > 0.01f), 29, 31);
    }

    /// <summary>
    /// The expected heading is y + 100 * frames / 60, taken modulo 360: 350 with 30 frames gives
    /// 350 + 50 = 400, so 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 60, 100f)]
    [InlineData(20f, 30f, 30, 80f)]
    [InlineData(0f, 350f, 30, 40f)]
    [InlineData(-35f, 120f, 90, 270f)]
    public void Rotate_turns_about_the_world_y_axis_at_100_degrees_a_second(float x, float y, int frames, float expectedY)
    {
        var spinner = new GameObject("spinner");
        spinner.Transform.Rotation = Euler.FromDegrees(new Vector3(x, y, 0));
        spinner.AddComponent<Rotate>();

        // Its first turn comes with the frame that starts it.
        f.Frames(frames);
        var angles = Euler.ToDegrees(spinner.Transform.Rotation);
        // A turn about the world y axis leaves the tilt about x alone. The angles are compared
        // from 0 up to 360, so -35 is expected as 325.
        Assert.Equal((x + 360) % 360, angles.X, 2);
        Assert.Equal(expectedY % 360, angles.Y % 360, 1);

        f.Scene.Clock.TimeScale = 0;
        f.Frames(10);
        Assert.Equal(expectedY % 360, Euler.ToDegrees(spinner.Transform.Rotation).Y % 360, 1);
    }

    [Fact]
    public void Rotate_keeps_its_world_heading_under_a_turning_parent()
    {
        var parent = new GameObject("parent");
        var spinner = parent.CreateChild("spinner");
        spinner.AddComponent<Rotate>();
        f.Frames(30);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        f.Frames(30);
        // Two half seconds give 50 + 50 = 100 degrees; if the parent's quarter turn were carried
        // over, the heading would be 190.
        Assert.Equal(100f, Euler.ToDegrees(spinner.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void RotateY_turns_about_its_own_y_axis_at_its_speed()
    {
        // Tipped on its side, its own y axis lies along the world x axis.
        var spinner = new GameObject("spinner");
        spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var up = spinner.Transform.Up;
        var rotate = spinner.AddComponent(new RotateY { speed = 90f });
        var forward = spinner.Transform.Forward;
        f.Frames(60);

        Assert.Equal(1, rotate.Direction);
        Assert.True(Vector3.Distance(up, spinner.Transform.Up) < 1e-4f, "its own y axis stays put");
        // Rounding can push the dot product slightly past 1, where Acos gives NaN, hence the
        // clamp. Acos loses the direction of the turn, so that is checked separately below.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, spinner.Transform.Forward), -1, 1)) * 180 / MathF.PI;
        Assert.Equal(90f, turned, 0);

        // The sign: a positive speed turns it clockwise seen from the tip of its y axis.
        var expected = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -MathF.PI / 2));
        // A turn the wrong way would end opposite the expected vector, at a distance of about 2,
        // far beyond the tolerance.
        Assert.True(Vector3.Distance(expected, spinner.Transform.Forward) < 0.02f);
    }

    [Fact]
    public void RotateY_with_a_random_direction_draws_one_at_each_showing()
    {
        var spinner = new GameObject("spinner");
        var rotate = spinner.AddComponent(new RotateY { speed = 60f, randomDirect = true });
        var seen = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            spinner.SetActive(false);
            spinner.SetActive(true);
            seen.Add(rotate.Direction);
            var before = spinner.Transform.LocalRotation;
            f.Frames(6);
            // The turn made since before: undoing the old rotation and then applying the new one
            // leaves only the step between them.
            var step = Quaternion.Concatenate(Quaternion.Inverse(before), spinner.Transform.LocalRotation);
            // Y * W has the sign of the turn about y, even if the quaternion comes out negated,
            // since both factors then change sign. Six frames at 60 degrees a second are 6
            // degrees, too small a turn to wrap round.
            var sense = MathF.Sign(step.Y * step.W);
            // A positive direction is a negative turn about y, the same sense as in the test of a
            // fixed speed.
            Assert.Equal(-rotate.Direction, sense);
        }

        Assert.Equal(new HashSet<int> { -1, 1 }, seen);
    }
}
