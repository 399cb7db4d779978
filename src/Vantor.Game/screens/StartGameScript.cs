using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Platform;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>The home panel: Play fades into the level selection; Continue, Exit and the links.</summary>
public sealed class StartGameScript : Behaviour
{
    public void StartPlayGame()
    {
        MainAudio.Main.PlaySound(TypeAudio.SoundClick);
        MainCanvas.Main.faderScript.Fade(MidleToSelect);
    }

    /// <summary>At full darkness: the level selection replaces the home panel.</summary>
    public void MidleToSelect()
    {
        MainState.SetState(MainState.State.Select);
        MainCanvas.Main.selectLevelScript.SetActive(true);
        SetActive(false);
    }

    /// <summary>Stores the furthest open level as the current one and, at full darkness, starts it.</summary>
    public void ContinueClick()
    {
        Settings.SetLevel(Settings.GetMaxLevel());
        MainCanvas.Main.faderScript.Fade(MidleToLevel);
    }

    /// <summary>At full darkness: the stored level starts in place of the home panel.</summary>
    public void MidleToLevel()
    {
        // A second press's fade finds the level already started.
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        SetActive(false);
        MainCanvas.Main.Reset(true, false);
    }

    /// <summary>Back from the level table: the home panel returns through a fade.</summary>
    public void BackToHome()
    {
        if (OnTable)
        {
            MainCanvas.Main.faderScript.Fade(SelectToHome);
        }
    }

    // The level table is in front: shown, with neither the home panel nor a level over it.
    private bool OnTable => !GameObject.ActiveSelf && MainCanvas.Main.selectLevelScript.GameObject.ActiveSelf;

    private void SelectToHome()
    {
        if (!OnTable)
        {
            return;
        }

        // The table stays behind the home panel, as at start-up.
        MainState.SetState(MainState.State.Home);
        SetActive(true);
    }

    public void ExitClick() => GameObject.Scene.Services.Platform.Quit();

    public void FbClick() => UtilsFB.OpenFacebook(GameDefine.pageID, GameDefine.pageName);

    public void RateClick() => StoreLinks.Open(StoreLinks.RateUrl);

    public void MoreClick() => StoreLinks.Open(StoreLinks.MoreUrl);

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    public void Reset(bool isActive)
    {
        MainState.SetState(MainState.State.Home);
        SetActive(isActive);
    }
}
