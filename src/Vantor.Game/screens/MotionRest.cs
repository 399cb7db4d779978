using System.Collections;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// Decorative motions run while the player is around and come to rest when nobody is: once
/// neither input nor the motion's own showing happened for <see cref="IdleSeconds"/>, a motion
/// finishes the run it is in and waits for the next input, checking a few times a second. A
/// screen left alone therefore stops changing and the host stops drawing it.
/// </summary>
public static class MotionRest
{
    /// <summary>Seconds without input (or since the motion was shown) after which motions rest.</summary>
    public const float IdleSeconds = 3f;

    /// <summary>How often, in real seconds, a resting motion looks for input.</summary>
    public const float PollSeconds = 0.25f;

    /// <summary>True once nothing happened for <see cref="IdleSeconds"/> since input or <paramref name="shownAt"/>.</summary>
    public static bool IsIdle(double shownAt)
    {
        var scene = Scene.Current;
        var since = Math.Max(scene.LastInputTime, shownAt);
        return scene.Clock.UnscaledTime - since >= IdleSeconds;
    }

    /// <summary>A wait, in real time, until the player is around again (none when they are).</summary>
    public static IEnumerator UntilActive(double shownAt)
    {
        while (IsIdle(shownAt))
        {
            yield return new WaitForSecondsRealtime(PollSeconds);
        }
    }

    /// <summary>Linear interpolation with the fraction held to [0, 1].</summary>
    internal static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    internal static System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) =>
        System.Numerics.Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
