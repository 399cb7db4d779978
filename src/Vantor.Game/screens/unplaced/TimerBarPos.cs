using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>Puts its object <see cref="moveIn"/> world units inside the left edge of the camera's view.</summary>
public sealed class TimerBarPos : Behaviour
{
    public float moveIn;
    public Camera cam = null!;

    public override void Awake() => Place();

    /// <summary>Also run when the view changes shape, so the object stays at the edge.</summary>
    public void Place()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(moveIn - (cam.OrthographicSize * cam.Aspect), p.Y, p.Z);
    }
}
