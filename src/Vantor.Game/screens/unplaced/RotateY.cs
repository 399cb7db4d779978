using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>
/// Spins the object about its own y axis at <see cref="speed"/> degrees per second of scaled
/// time, in a direction drawn at each showing when <see cref="randomDirect"/> is set.
/// </summary>
public sealed class RotateY : Behaviour
{
    public float speed = 30f;
    public bool randomDirect;

    private int rotateRight = 1;

    /// <summary>+1 or -1: the sense of the spin.</summary>
    public int Direction => rotateRight;

    public override void OnEnable()
    {
        if (randomDirect)
        {
            rotateRight = GameObject.Scene.Services.Random.Value() > 0.5f ? -1 : 1;
        }
    }

    public override void Update()
    {
        var degrees = -(Time.DeltaTime * speed * rotateRight);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    }
}
