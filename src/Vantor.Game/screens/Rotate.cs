using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// Spins the object about the world y axis at 100 degrees per second of scaled time; it stops
/// where it is while nobody is around (<see cref="MotionRest"/>).
/// </summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    private Vector3 angle;
    private bool ready;
    private double shownAt;

    public override void Start()
    {
        angle = Euler.ToDegrees(Transform.Rotation);
        ready = true;
        StartCoroutine(Spin());
    }

    public override void OnEnable()
    {
        shownAt = Time.UnscaledTime;
        if (ready)
        {
            StartCoroutine(Spin());
        }
    }

    private IEnumerator Spin()
    {
        while (true)
        {
            if (MotionRest.IsIdle(shownAt))
            {
                yield return MotionRest.UntilActive(shownAt);
            }

            angle.Y += Time.DeltaTime * DegreesPerSecond;
            Transform.Rotation = Euler.FromDegrees(angle);
            yield return null;
        }
    }
}
