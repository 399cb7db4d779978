using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>One star of the win panel: shown at size 0, it grows to full size in 0.8 s.</summary>
public sealed class StarControl : Behaviour
{
    public const float GrowSeconds = 0.8f;

    public GameObject starObj = null!;

    public void SetActive(bool isActive)
    {
        starObj.SetActive(isActive);
        if (isActive)
        {
            starObj.Transform.LocalScale = Vector3.Zero;
            StartCoroutine(EffectControl.Scale(starObj, Vector3.One, GrowSeconds, null));
        }
    }
}
