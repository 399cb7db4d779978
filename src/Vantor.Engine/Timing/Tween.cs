namespace Vantor.Engine;

/// <summary>Which clock a <see cref="Tween"/> follows.</summary>
public enum TweenTime
{
    /// <summary>Game time: slows and stops with <see cref="Time.TimeScale"/>.</summary>
    Scaled,

    /// <summary>Real time: runs on through a pause.</summary>
    Unscaled,
}

/// <summary>Easing curves for a <see cref="Tween"/>, from 0 to 1 over 0 to 1.</summary>
public static class Ease
{
    public static float Linear(float t) => t;

    public static float InOutSine(float t) => 0.5f - (0.5f * MathF.Cos(MathF.PI * t));
}

/// <summary>
/// A change over time, for a routine to run inline (its frames stay the routine's own):
/// <c>foreach (var frame in Tween.Over(0.2f, t => ..., TweenTime.Unscaled)) { yield return frame; }</c>.
/// Each frame gives the step the eased fraction of the time; the two kinds differ in which
/// frames they step (see each), and both call <c>done</c> as they end. With <c>stepAtEnd</c>, a
/// frame that finds exactly the whole time gone still steps (at 1).
/// </summary>
public static class Tween
{
    /// <summary>
    /// From the start: each frame steps at the time gone before it (<paramref name="from"/>
    /// seconds in the first frame, 0 unless given) and then counts its own time; the first frame
    /// that finds the time up ends it without a step.
    /// </summary>
    public static IEnumerable<object?> Over(float seconds, Action<float> step, TweenTime time = TweenTime.Scaled, Func<float, float>? ease = null, Action? done = null, bool stepAtEnd = false, float from = 0f)
    {
        ArgumentNullException.ThrowIfNull(step);
        for (var elapsed = from; elapsed < seconds || (stepAtEnd && elapsed == seconds);)
        {
            var t = elapsed / seconds;
            step(ease is null ? t : ease(t));
            elapsed += Delta(time);
            yield return null;
        }

        done?.Invoke();
    }

    /// <summary>
    /// Through to the end: each frame counts its own time first and steps at the time gone with
    /// it (the fraction held at 1 once the time is up), until a frame starts with the time up, so
    /// the last step is at 1. A duration of 0 or less steps once, at 1.
    /// </summary>
    public static IEnumerable<object?> Through(float seconds, Action<float> step, TweenTime time = TweenTime.Scaled, Func<float, float>? ease = null, Action? done = null, bool stepAtEnd = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!(seconds > 0))
        {
            step(1f);
            yield return null;
        }
        else
        {
            for (var elapsed = 0f; elapsed < seconds || (stepAtEnd && elapsed == seconds);)
            {
                elapsed += Delta(time);
                var t = MathF.Min(elapsed / seconds, 1f);
                step(ease is null ? t : ease(t));
                yield return null;
            }
        }

        done?.Invoke();
    }

    private static float Delta(TweenTime time) => time == TweenTime.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
}
