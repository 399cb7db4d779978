using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// A button's press, for its routine to run inline: it grows from its own size to the zoom, the
/// press's action runs at the top, and it shrinks back, all in real time (it works on the pause
/// panel).
/// </summary>
public static class PressEffect
{
    /// <param name="settle">Set the size back to exactly 1 at the end (else it stays at the last step's).</param>
    public static IEnumerable<object?> Play(Transform target, Vector3 zoom, float growSeconds, float shrinkSeconds, Action atTop, bool settle = true)
    {
        foreach (var frame in Tween.Over(growSeconds, t => target.LocalScale = Vector3.Lerp(Vector3.One, zoom, t), TweenTime.Unscaled))
        {
            yield return frame;
        }

        atTop();
        foreach (var frame in Tween.Over(shrinkSeconds, t => target.LocalScale = Vector3.Lerp(zoom, Vector3.One, t), TweenTime.Unscaled))
        {
            yield return frame;
        }

        if (settle)
        {
            target.LocalScale = Vector3.One;
        }
    }
}
