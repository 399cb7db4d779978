using System.Globalization;
using Vantor.Engine;
using Vantor.Game.Platform;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>The pause panel: freezes the scaled time and the board until Resume.</summary>
public sealed class PauseScript : Behaviour
{
    public GameObject disbleIngameButton1 = null!;

    /// <summary>Names the level paused and the time it has left.</summary>
    public Text? levelLine;

    /// <summary>The line's format: {0} the level, {1} the time left.</summary>
    public string levelFormat = "{0} {1}";

    public bool IsShown => GameObject.ActiveSelf;

    public void PauseGame()
    {
        if (MainState.allowButton)
        {
            Pause(true);
        }
    }

    public void ForcePauseGame() => Pause(false);

    /// <summary>Pauses for a window that lost the player, whatever the input gate says (a question may be open).</summary>
    public void PauseUnseen() => Pause(true);

    public void UnPause()
    {
        Time.TimeScale = 1;
        MainState.allowButton = true;
        AdsController.Instance.HideBanner();
        disbleIngameButton1.SetActive(false);
        MainObjControl.Instant.typeAction.isPause = false;
        SetActive(false);
    }

    public void Reset(bool isLoadFromSave)
    {
        if (isLoadFromSave)
        {
            Pause(true);
        }
        else
        {
            // A level started while the pause panel was up (a script, a host) must not inherit
            // its frozen clock.
            if (IsShown)
            {
                Time.TimeScale = 1;
                disbleIngameButton1.SetActive(false);
            }

            SetActive(false);
        }
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    private void Pause(bool withBanner)
    {
        if (levelLine is not null)
        {
            var timer = MainObjControl.Instant.barScript;
            levelLine.Value = string.Format(CultureInfo.InvariantCulture, levelFormat, Settings.GetLevel(), bar.Clock(timer.TimeLeft));
        }

        SetActive(true);
        MainState.allowButton = false;
        Time.TimeScale = 0;
        if (withBanner)
        {
            AdsController.Instance.ShowBanner();
        }

        disbleIngameButton1.SetActive(true);
        MainObjControl.Instant.typeAction.isPause = true;
    }
}
