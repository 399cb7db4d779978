using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>The backdrop panel behind the home screen.</summary>
public sealed class BackGroundScript : Behaviour
{
    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    public void Reset(bool isActive) => GameObject.SetActive(isActive);
}
