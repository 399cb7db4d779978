using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>Spins the object about the world y axis at 100 degrees per second of scaled time.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    private Vector3 angle;

    public override void Start() => angle = Euler.ToDegrees(Transform.Rotation);

    public override void Update()
    {
        angle.Y += Time.DeltaTime * DegreesPerSecond;
        Transform.Rotation = Euler.FromDegrees(angle);
    }
}
