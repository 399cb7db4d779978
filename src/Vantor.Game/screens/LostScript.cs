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

    /// <summary>
    /// The time is up. The level's end is decided once: a level already won, or whose last pair
    /// was matched before this moment, is not lost.
    /// </summary>
    public void GameOver()
    {
        var board = MainObjControl.Instant.typeAction;
        if (board.isGameOver || board.IsWinDecided)
        {
            return;
        }

        MainState.SetState(MainState.State.GameOver);
        AdsController.Instance.ShowInterstitial();
        AdsController.Instance.ShowBanner();
        SetActive(true);
        MainAudio.Main.PlaySound(TypeAudio.SoundLose);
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
