using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Level;

/// <summary>Stretches a unit backdrop to fill the main camera's view, before its first frame.</summary>
public class BgScale : Behaviour
{
    public override void Start()
    {
        if (Scene.Current.MainCamera is { } camera)
        {
            Transform.LocalScale = Scale(camera.OrthographicSize, camera.Aspect);
        }
    }

    /// <summary>(2 h r, 2 h, 1): a one-unit square then covers a view of half-height h and aspect r.</summary>
    public static Vector3 Scale(float h, float r) => new(2f * h * r, 2f * h, 1f);
}
