using Vantor.Desktop;
using Vantor.Desktop.Window;
using Vantor.Engine;
using Vantor.Tests.Support;
using static Vantor.Desktop.Window.FramePacer;

namespace Vantor.Tests.Desktop;

public sealed class FramePacerTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    [InlineData(0.0, false, Frame)] // something runs every frame
    [InlineData(0.05, false, 0.05)] // the next routine is due
    [InlineData(0.001, false, Frame)] // never faster than the frame rate
    [InlineData(3.0, false, MaxIdleGap)] // a long wait still ticks now and then (a pad plugged in is seen)
    [InlineData(double.PositiveInfinity, false, MaxIdleGap)]
    [InlineData(double.PositiveInfinity, true, Frame)] // a change not yet drawn
    public void Ticks_when_something_is_due(double secondsUntilWake, bool changed, double gap) =>
        Assert.Equal(10 + gap, NextTick(10, Frame, secondsUntilWake, changed), 9);

    // A planned sleep counts whole; a stall past the plan counts at most the clock's longest frame more.
    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(0.4, 0.4)]
    [InlineData(5.0, 1.0 + Clock.MaxFrameDelta)]
    public void A_tick_after_a_planned_rest_counts_the_rest_whole(double slept, double counted)
    {
        var scene = new EngineFixture().Scene;
        var (ticked, planned) = (10.0, NextTick(10, Frame, double.PositiveInfinity, false));
        scene.Tick((float)slept, LongestFrame(ticked, planned));
        scene.EndFrame();
        Assert.Equal(counted, scene.Clock.UnscaledTime, 4);

        // Without a plan a frame counts as the clock allows.
        scene.Tick(5f);
        Assert.Equal(counted + Clock.MaxFrameDelta, scene.Clock.UnscaledTime, 4);
    }

    [Fact]
    public void Input_is_taken_at_once_within_the_frame_rate()
    {
        // Ticked at 10 s, next routine at 11 s: input 5 ms later waits for the frame interval, not for the routine.
        Assert.False(Due(10.005, 10, 11, Frame, urgent: true));
        Assert.True(Due(10 + Frame, 10, 11, Frame, urgent: true));
        Assert.False(Due(10.5, 10, 11, Frame, urgent: false));
        Assert.True(Due(11, 10, 11, Frame, urgent: false));

        // The first tick waits for no frame interval (the window's first picture waits on it).
        Assert.True(Due(0.001, NotYetTicked, 0, Frame, urgent: true));
        Assert.Equal(1, SleepMilliseconds(0.001, NotYetTicked, 0, Frame, urgent: false, Attention.Resting));
    }

    [Theory]
    [InlineData(Attention.Engaged, 4)]
    [InlineData(Attention.Resting, 25)]
    [InlineData(Attention.Background, 50)]
    public void Polls_input_more_often_while_the_player_is_active(Attention attention, int milliseconds)
    {
        Assert.Equal(milliseconds, SleepMilliseconds(10, 10, 20, Frame, urgent: false, attention));

        // Never sleeps past a due tick, and always sleeps at least a millisecond.
        Assert.Equal(2, SleepMilliseconds(10.0185, 10, 10.02, Frame, urgent: false, attention));
        Assert.Equal(1, SleepMilliseconds(10.02, 10, 10.02, Frame, urgent: false, attention));
    }

    [Theory]
    [InlineData(10.0, 20.0, false, 1000)] // nothing due: the longest idle gap
    [InlineData(10.0, 10.05, false, 50)] // the next routine
    [InlineData(10.005, 11.0, true, 12)] // input waiting: the frame interval
    [InlineData(10.03, 10.02, false, 1)] // overdue: at least a millisecond
    public void A_sleep_that_input_ends_lasts_until_the_next_tick(double now, double nextTick, bool urgent, int milliseconds) =>
        Assert.Equal(milliseconds, WaitMilliseconds(now, 10, nextTick, Frame, urgent));
}
