using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>An endless pulse: grows from (1, 1, 1) to <see cref="to"/> and back, in scaled time.</summary>
public sealed class ScaleInOut : Behaviour
{
    /// <summary>The local scale at the peak of a pulse.</summary>
    public Vector3 to = new(1.08f, 1.08f, 1.08f);

    /// <summary>Seconds of each half of a pulse.</summary>
    public float duration = 0.6f;

    /// <summary>Starts the pulse each time the object is shown (otherwise <see cref="StartAnim"/> does).</summary>
    public bool startOnShow;

    private Routine? pulse;

#pragma warning disable IDE1006 // the established name
    /// <summary>Whether the object is shown.</summary>
    public bool iSActive => GameObject.ActiveSelf;
#pragma warning restore IDE1006

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    /// <summary>Starts the pulse (a pulse already running is replaced).</summary>
    public void StartAnim()
    {
        StopCoroutine(pulse);
        pulse = StartCoroutine(Pulse());
    }

    public override void OnEnable()
    {
        pulse = null;
        if (startOnShow)
        {
            StartAnim();
        }
    }

    private IEnumerator Pulse()
    {
        if (!(duration > 0))
        {
            yield break;
        }

        while (true)
        {
            foreach (var frame in Tween.Through(duration, t => Transform.LocalScale = Vector3.Lerp(Vector3.One, to, t), stepAtEnd: true))
            {
                yield return frame;
            }

            yield return null;
            foreach (var frame in Tween.Through(duration, t => Transform.LocalScale = Vector3.Lerp(to, Vector3.One, t), stepAtEnd: true))
            {
                yield return frame;
            }
        }
    }
}
