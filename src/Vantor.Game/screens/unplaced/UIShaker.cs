using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>
/// A periodic wiggle about the z axis in scaled time: after <see cref="preDelay"/>, a turn to
/// <see cref="fromAngle"/>, across to <see cref="toAngle"/> and back to 0 over
/// <see cref="duration"/>, then <see cref="delay"/> seconds of stillness, again and again. It
/// restarts from the pre-delay each time it is shown.
/// </summary>
public sealed class UIShaker : Behaviour
{
    public float preDelay;
    public float duration = 0.5f;
    public float delay = 4f;
    public float fromAngle = 12f;
    public float toAngle = -12f;

    private float preDelayOrigin;
    private float durationOrigin;
    private float delayOrigin;
    private float fromAngleOrigin;
    private float toAngleOrigin;
    private bool running = true;

    /// <summary>Whether wiggles happen (a wiggle under way always finishes).</summary>
    public bool IsRunning => running;

    public override void Start()
    {
        if (duration != 0)
        {
            preDelayOrigin = preDelay;
            durationOrigin = duration;
            delayOrigin = delay;
            fromAngleOrigin = fromAngle;
            toAngleOrigin = toAngle;
        }
    }

    public override void OnEnable()
    {
        Transform.LocalRotation = Quaternion.Identity;
        StartCoroutine(Wiggle());
    }

    public void Pause() => running = false;

    public void Resume() => running = true;

    /// <summary>Restores the values taken before the first frame and resumes (not when that delay was 0).</summary>
    public void Reset()
    {
        if (delayOrigin == 0)
        {
            return;
        }

        running = true;
        preDelay = preDelayOrigin;
        duration = durationOrigin;
        delay = delayOrigin;
        fromAngle = fromAngleOrigin;
        toAngle = toAngleOrigin;
    }

    private IEnumerator Wiggle()
    {
        if (preDelay > 0)
        {
            yield return new WaitForSeconds(preDelay);
        }

        while (true)
        {
            var turned = false;
            if (running && duration > 0)
            {
                // Three turns: out to the first angle, across to the second, back to rest.
                for (var leg = 0; leg < 3; leg++)
                {
                    var (from, to, length) = leg switch
                    {
                        0 => (0f, fromAngle, duration * 0.25f),
                        1 => (fromAngle, toAngle, duration * 0.5f),
                        _ => (toAngle, 0f, duration * 0.25f),
                    };
                    foreach (var frame in Tween.Through(length, t => SetAngle(from + ((to - from) * t))))
                    {
                        yield return frame;
                    }
                }

                turned = true;
            }

            if (turned || delay > 0)
            {
                yield return new WaitForSeconds(delay);
            }
            else if (!turned)
            {
                // Nothing turns and nothing waits: look again later rather than every frame.
                yield return new WaitForSecondsRealtime(0.25f);
            }
        }
    }

    private void SetAngle(float z) => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f);
}
