using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Platform;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>The lose panel: the time ran out; Try again or Home.</summary>
public sealed class LostScript : Behaviour
{
    public void Reset() => SetActive(false);

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    public void GameOver()
    {
        MainState.SetState(MainState.State.GameOver);
        AdsController.Instance.ShowInterstitial();
        AdsController.Instance.ShowBanner();
        SetActive(true);
        MainAudio.Main.PlaySound(TypeAudio.SoundLose);
        var board = MainObjControl.Instant.typeAction;
        board.SetMat();
        board.isGameOver = true;
        MainCanvas.Main.inGameScript.CheckCloseAskPanel();
    }

    public void TryAgainButton()
    {
        MainCanvas.Main.Reset(true, false);
        MainState.SetState(MainState.State.Ingame);
    }

    public void HomeButton()
    {
        MainCanvas.Main.Reset(false, false);
        MainState.SetState(MainState.State.Select);
    }
}
