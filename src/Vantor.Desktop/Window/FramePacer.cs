namespace Vantor.Desktop.Window;

/// <summary>
/// When the main loop polls input and ticks the scene.
/// <para>
/// Ticks come at most at the target frame rate: every frame while anything runs per frame or
/// something changed since the last drawn frame, at once (within the rate) when input arrives,
/// else when the scene's next routine is due, but never more than <see cref="MaxIdleGap"/> apart.
/// A tick after such a planned sleep counts the whole sleep (<see cref="LongestFrame"/>); a stall
/// beyond the plan counts at most <see cref="Engine.Clock.MaxFrameDelta"/> more, so the game does
/// not leap ahead after the process was held up.
/// </para>
/// <para>
/// Input is polled every <see cref="PollInterval"/> while the player is using the window (for
/// <see cref="EngagedSeconds"/> after the last pointer or key activity, and while the button is
/// held), so a quick tap's press and release land in different polls (raylib loses both when they
/// arrive in the same one). At rest it polls every <see cref="RestingPollInterval"/>: each wake-up
/// costs CPU, and a click that starts a session is longer than that. With the window in the
/// background and the pointer elsewhere it polls every <see cref="BackgroundPollInterval"/>; the
/// pointer entering the window counts as activity. Where the sleep ends as soon as input arrives
/// (<see cref="DisplayWait"/>), there is no polling: the loop sleeps until the next tick.
/// </para>
/// <para>
/// A gamepad's buttons do not wake that sleep: while one is present the loop polls every
/// <see cref="PadPollMilliseconds"/>. A pad plugged in is seen at the next poll, which at rest comes
/// within <see cref="MaxIdleGap"/> (raylib's poll watches for it); with no pad nothing is added.
/// </para>
/// </summary>
public static class FramePacer
{
    public const double PollInterval = 0.004;
    public const double RestingPollInterval = 0.025;
    public const double BackgroundPollInterval = 0.05;
    public const double EngagedSeconds = 2.0;
    public const double MaxIdleGap = 1.0;
    public const int DefaultFrameRate = 60;

    // A tick this close to its time is taken now rather than after one more sleep.
    private const double Slack = 0.0005;

    /// <summary>The last tick's time before the first one: the first tick is due at once.</summary>
    public const double NotYetTicked = double.NegativeInfinity;

    public static double FrameInterval(int targetFrameRate) => 1.0 / (targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate);

    /// <summary>The time of the tick after one at <paramref name="tick"/>.</summary>
    public static double NextTick(double tick, double frameInterval, double secondsUntilWake, bool changedSinceDraw)
    {
        if (changedSinceDraw || double.IsNaN(secondsUntilWake))
        {
            return tick + frameInterval;
        }

        return tick + Math.Clamp(secondsUntilWake, frameInterval, Math.Max(frameInterval, MaxIdleGap));
    }

    /// <summary>The longest frame the clock may count at a tick planned for <paramref name="nextTick"/> after one at <paramref name="lastTick"/>.</summary>
    public static float LongestFrame(double lastTick, double nextTick) =>
        (float)Math.Max(0, nextTick - lastTick) + Engine.Clock.MaxFrameDelta;

    /// <summary>Whether to tick now; <paramref name="urgent"/> is input waiting or a forced redraw.</summary>
    public static bool Due(double now, double lastTick, double nextTick, double frameInterval, bool urgent) =>
        now + Slack >= DueTime(lastTick, nextTick, frameInterval, urgent);

    /// <summary>The longest sleep between polls while a gamepad is plugged in.</summary>
    public const int PadPollMilliseconds = 16;

    /// <summary>Whole milliseconds to sleep before the next poll (at least 1).</summary>
    public static int SleepMilliseconds(double now, double lastTick, double nextTick, double frameInterval, bool urgent, Attention attention)
    {
        var poll = attention switch
        {
            Attention.Engaged => PollInterval,
            Attention.Resting => RestingPollInterval,
            _ => BackgroundPollInterval,
        };
        return Milliseconds(DueTime(lastTick, nextTick, frameInterval, urgent) - now, poll);
    }

    /// <summary>
    /// Whole milliseconds to sleep where the sleep ends when input arrives: until the next tick
    /// is due (at least 1, at most <see cref="MaxIdleGap"/>), with no polling in between.
    /// </summary>
    public static int WaitMilliseconds(double now, double lastTick, double nextTick, double frameInterval, bool urgent) =>
        Milliseconds(DueTime(lastTick, nextTick, frameInterval, urgent) - now, MaxIdleGap);

    /// <summary>How closely the player may be about to use the window.</summary>
    public enum Attention
    {
        /// <summary>Pointer or key activity lately, or the button held.</summary>
        Engaged,

        /// <summary>Nothing lately, but the window has the focus or the pointer.</summary>
        Resting,

        /// <summary>The window has neither the focus nor the pointer.</summary>
        Background,
    }

    // Whole milliseconds of a wait of this many seconds, at most the limit and at least 1.
    private static int Milliseconds(double seconds, double limit) =>
        Math.Max(1, (int)Math.Ceiling((Math.Clamp(seconds, 0, limit) * 1000) - 0.01));

    private static double DueTime(double lastTick, double nextTick, double frameInterval, bool urgent) =>
        urgent ? lastTick + frameInterval : Math.Max(nextTick, lastTick + frameInterval);
}
