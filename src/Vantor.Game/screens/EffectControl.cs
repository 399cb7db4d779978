using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>Timed motions that a caller starts on one of its own behaviours.</summary>
public static class EffectControl
{
    public delegate void Callback0();

    /// <summary>
    /// Eases the object's local scale from its size at the first step to <paramref name="target"/>
    /// over <paramref name="duration"/> seconds of scaled time, then calls <paramref name="callback"/>.
    /// The last step lands on the target.
    /// </summary>
    public static IEnumerator Scale(GameObject obj, Vector3 target, float duration, Callback0? callback = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var start = obj.Transform.LocalScale;
        if (!(duration > 0))
        {
            // Nothing to ease over (and nothing to divide by): land on the target at once.
            obj.Transform.LocalScale = target;
            callback?.Invoke();
            yield break;
        }

        foreach (var frame in Tween.Through(duration, t => obj.Transform.LocalScale = Vector3.Lerp(start, target, t), ease: quartEaseInOut, stepAtEnd: true))
        {
            yield return frame;
        }

        callback?.Invoke();
    }

#pragma warning disable IDE1006 // the easing keeps its established name
    /// <summary>Quartic ease in and out; the input is not clamped.</summary>
    public static float quartEaseInOut(float t)
#pragma warning restore IDE1006
    {
        var u = 2 * t;
        if (u < 1)
        {
            return 0.5f * u * u * u * u;
        }

        u -= 2;
        return -0.5f * ((u * u * u * u) - 2);
    }
}
