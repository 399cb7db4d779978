using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Shell;

namespace Vantor.Game.Level;

/// <summary>Places the camera's object along x so the board starts a fixed share into the view.</summary>
public class CameraPos : Behaviour
{
    public float moveX;
    public float moveZ;
    public float percentStartScreen;
    public Vector3 landscapePos;

    /// <summary>Once at start-up, with the board's x scale as set with the scene.</summary>
    public void Preload()
    {
        var camera = GameObject.GetComponent<Camera>() ?? Scene.Current.MainCamera
            ?? throw new InvalidOperationException("CameraPos needs a camera: put it on the main camera's object.");
        var builder = MainObjControl.Instant.cubeCreater;
        var x = X(camera.OrthographicSize, camera.Aspect, builder.defaultX, builder.numberRow);
        landscapePos = new Vector3(x, Transform.Position.Y, moveZ);
        Transform.Position = landscapePos;
    }

    /// <summary>The camera's x for a view of half-height h and aspect r.</summary>
    public float X(float h, float r, float defaultX, int numberRow)
    {
        var w = 2f * h * r;
        return moveX + ((w * 0.5f) - (w * percentStartScreen) - (defaultX * (numberRow - 2) * 0.5f));
    }
}
