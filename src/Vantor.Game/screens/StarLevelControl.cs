using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>A star slot of a level cell: hidden shows nothing, shown with a hidden star is an empty star.</summary>
public sealed class StarLevelControl : Behaviour
{
    public GameObject starObj = null!;

    /// <summary>Shows or hides the filled star; showing it also shows the slot.</summary>
    public void SetActive(bool isActive)
    {
        starObj.SetActive(isActive);
        if (isActive && !GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    public void SetActiveObj(bool isActive) => GameObject.SetActive(isActive);

    /// <summary>Filled (2), empty (1) or no star (0), as a player sees the slot.</summary>
    public int Look => !GameObject.ActiveSelf ? 0 : starObj.ActiveSelf ? 2 : 1;
}
