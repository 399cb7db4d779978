/*
 * Tests the scaling coroutine EffectControl.Scale and the easing curve quartEaseInOut. Scale runs
 * on host and changes star, two separate objects, so the runner can be hidden while its target
 * stays active. Time comes from the fixture's clock, and frames pass only through Frames and
 * Until.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

public sealed class EffectControlTests
{
    /// <summary>
    /// Empty on purpose: a coroutine needs a Behaviour to run on.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Field initialisers run from top to bottom, so the fixture is set up before the two objects
    /// are made.
    /// </summary>
    private readonly EngineFixture f = new();
    private readonly Host host = new GameObject("host").AddComponent<Host>();
    private readonly GameObject star = new("star");

    [Fact]
    public void Scale_passes_half_size_at_half_time_and_ends_within_a_hair_of_the_target()
    {
        star.Transform.LocalScale = Vector3.Zero;
        var called = 0;
        host.StartCoroutine(EffectControl.Scale(star, Vector3.One, 0.8f, () => called++));

        // The first step runs at once and counts the current frame, so frame n has eased (n + 1) frames.
        var start = f.Scene.Clock.ScaledTime - EngineFixture.Frame;
        f.Until(() => star.Transform.LocalScale.X >= 0.5f);
        // The curve is symmetric, so half size falls at half of 0.8 s.
        Assert.Equal(0.4, f.Scene.Clock.ScaledTime - start, 1.5 * EngineFixture.Frame);
        Assert.Equal(star.Transform.LocalScale.X, star.Transform.LocalScale.Z);

        f.Until(() => called > 0);
        Assert.Equal(1, called);
        Assert.InRange(star.Transform.LocalScale.X, 0.999f, 1f);
        // Further frames show that the callback does not come a second time.
        f.Frames(5);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Scale_started_while_paused_waits_for_the_game_to_resume()
    {
        star.Transform.LocalScale = Vector3.Zero;
        f.Scene.Clock.TimeScale = 0;
        var done = false;
        host.StartCoroutine(EffectControl.Scale(star, Vector3.One, 0.8f, () => done = true));
        f.Frames(120);
        Assert.Equal(Vector3.Zero, star.Transform.LocalScale);

        f.Scene.Clock.TimeScale = 1;
        f.Until(() => done, 60);
    }

    [Fact]
    public void Scale_ends_without_its_callback_when_its_runner_is_hidden()
    {
        star.Transform.LocalScale = Vector3.Zero;
        var done = false;
        host.StartCoroutine(EffectControl.Scale(star, Vector3.One, 0.8f, () => done = true));
        f.Frames(10);
        host.GameObject.SetActive(false);
        var at = star.Transform.LocalScale;
        f.Frames(60);
        Assert.False(done);
        Assert.Equal(at, star.Transform.LocalScale);
    }

    /// <summary>
    /// NaN is listed because comparisons with it are false: a plain test for duration &lt;= 0 would
    /// let it through. The zero time scale shows that landing needs no game time.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_duration_that_is_not_positive_lands_on_the_target_at_once(float duration, float timeScale)
    {
        f.Scene.Clock.TimeScale = timeScale;
        var done = false;
        host.StartCoroutine(EffectControl.Scale(star, new Vector3(2, 2, 2), duration, () => done = true));
        // No frame has run, so the work was done inside StartCoroutine.
        Assert.True(done);
        Assert.Equal(new Vector3(2, 2, 2), star.Transform.LocalScale);
    }

    /// <summary>
    /// The first half is 8t⁴: 0.25 gives 8/256 = 0.03125. The second mirrors it: 0.75 gives 1 -
    /// 0.03125. A last step past the end, 1.02, gives 1 - 8 × 0.02⁴, a hair under 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.03125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.96875f)]
    [InlineData(1f, 1f)]
    [InlineData(1.02f, 0.9999987f)]
    public void The_ease_is_quartic_in_and_out(float t, float eased) =>
        Assert.Equal(eased, EffectControl.quartEaseInOut(t), 6);
}
