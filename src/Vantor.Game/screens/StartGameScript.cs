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

    public void ContinueClick()
    {
        Settings.SetLevel(Settings.GetMaxLevel());
        MainCanvas.Main.faderScript.Fade(null);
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
