using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// Spins the object about its own y axis at <see cref="speed"/> degrees per second of scaled
/// time, in a direction drawn at each showing when <see cref="randomDirect"/>; it stops where it
/// is while nobody is around (<see cref="MotionRest"/>).
/// </summary>
public sealed class RotateY : Behaviour
{
    public float speed = 30f;
    public bool randomDirect;

    private int rotateRight = 1;
    private double shownAt;

    /// <summary>+1 or -1: the sense of the spin.</summary>
    public int Direction => rotateRight;

    public override void OnEnable()
    {
        shownAt = Time.UnscaledTime;
        if (randomDirect)
        {
            rotateRight = GameObject.Scene.Services.Random.Value() > 0.5f ? -1 : 1;
        }

        StartCoroutine(Spin());
    }

    private IEnumerator Spin()
    {
        // The first turn belongs to the next frame, as an every-frame update's would.
        yield return null;
        while (true)
        {
            if (MotionRest.IsIdle(shownAt))
            {
                yield return MotionRest.UntilActive(shownAt);
            }

            var degrees = -(Time.DeltaTime * speed * rotateRight);
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            yield return null;
        }
    }
}
