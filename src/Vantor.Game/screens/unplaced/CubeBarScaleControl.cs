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
        var elapsed = 0f;
        var from = Transform.LocalPosition;
        var to = from + new Vector3(0, toZ, 0);
        var fromScale = Transform.LocalScale;
        while (elapsed <= duration)
        {
            var f = elapsed / duration;
            Transform.LocalPosition = Vector3.Lerp(from, to, f);
            Transform.LocalScale = Vector3.Lerp(fromScale, Vector3.Zero, f);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        Transform.LocalScale = Vector3.Zero;
        running = false;
        isSet = true;
    }
}
