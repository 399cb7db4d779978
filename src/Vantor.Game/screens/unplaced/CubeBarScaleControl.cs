/*
 * StartRun launches a coroutine that moves and shrinks the object together, passing each tween
 * fraction to a local function; running and isSet tell callers whether it is under way or
 * finished.
 */
using System.Collections;
using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>Shrinks its object away to nothing while it moves <see cref="toZ"/> up, over <see cref="duration"/>.</summary>
public sealed class CubeBarScaleControl : Behaviour
{
    public float toZ;
    public float duration = 1f;
    public Routine? myIE;
    public bool running;
    public bool isSet;

    public void StartRun() => myIE = StartCoroutine(Run());

    public void StopRun()
    {
    }

    private IEnumerator Run()
    {
        running = true;
        isSet = false;
        var from = Transform.LocalPosition;
        // toZ is added to y: with toZ 2, a start of (1, 3, 0) ends at (1, 5, 0).
        var to = from + new Vector3(0, toZ, 0);
        var fromScale = Transform.LocalScale;
        foreach (var frame in Tween.Over(duration, Sink, stepAtEnd: true))
        {
            yield return frame;
        }

        // Makes the scale exactly zero before isSet reports the end.
        Transform.LocalScale = Vector3.Zero;
        running = false;
        isSet = true;

        void Sink(float f)
        {
            Transform.LocalPosition = Vector3.Lerp(from, to, f);
            Transform.LocalScale = Vector3.Lerp(fromScale, Vector3.Zero, f);
        }
    }
}
