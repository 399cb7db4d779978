/*
 * Runs the end of a won level, from the star display to leaving the panel. GameWin shows the
 * panel, starts StarSequence, records the time through ShowTime, ends the level timer and may open
 * the next level. The star count and the button lock are shared state: StarSequence reads the
 * count and lifts the lock as its last step, and until then ContinueButton and HomeButton do
 * nothing. GameWin does not set the lock itself, so Reset has to come before the next win.
 */
using System.Collections;
using System.Globalization;
using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Level;
using Vantor.Game.Platform;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>The win panel: shows the stars one after another, then offers Continue and Home.</summary>
public sealed class WinScript : Behaviour
{
    /// <summary>The furthest level a win can open.</summary>
    public const int LastLevel = 100;

    public StarControl star1 = null!;
    public StarControl star2 = null!;
    public StarControl star3 = null!;

    /// <summary>Under the stars: the time taken and the level's best time.</summary>
    public Text? timeLine;

    /// <summary>The line's formats: {0} the time taken, {1} the best time before this win.</summary>
    public string timeFormat = "{0} {1}";
    /// <summary>
    /// Used for a first win or a strictly faster one; equalling the best time uses timeFormat.
    /// </summary>
    public string newBestFormat = "{0}";

    private int numberStar;
    private bool allowButton;

    /// <summary>Continue and Home respond (the star sequence has ended).</summary>
    public bool AllowButton => allowButton;

    public int NumberStar => numberStar;

    public void Reset()
    {
        SetActive(false);
        allowButton = false;
        numberStar = 0;
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    public void GameWin(int starNumber)
    {
        MainState.SetState(MainState.State.GameOver);
        SetActive(true);
        numberStar = starNumber;
        star1.SetActive(false);
        star2.SetActive(false);
        star3.SetActive(false);
        StartCoroutine(StarSequence());
        AdsController.Instance.ShowInterstitial();
        AdsController.Instance.ShowBanner();
        var timer = MainObjControl.Instant.barScript;
        ShowTime(timer);
        // The timer clears running when it reaches the limit, so only a live countdown is stopped.
        // Left going, it would reach the limit and call GameOver on a won level.
        if (timer.running)
        {
            timer.StopCoroutine(timer.timeRun);
        }

        MainObjControl.Instant.typeAction.SetMat();
        MainAudio.Main.PlaySound(TypeAudio.SoundWin);
        MainCanvas.Main.inGameScript.CheckCloseAskPanel();
        // Only a win on the furthest open level opens another: with 7 open, winning 7 opens 8,
        // while winning 3 changes nothing.
        var max = Settings.GetMaxLevel();
        if (Settings.GetLevel() == max && max < LastLevel)
        {
            Settings.SetMaxLevel(max + 1);
        }
    }

    public void ContinueButton()
    {
        if (!allowButton)
        {
            return;
        }

        // Stored before the reset, because SelectLevelScript.ReSet starts whichever level is
        // stored when continuing.
        Settings.SetLevel(Map.NextLevel(Settings.GetLevel()));
        MainCanvas.Main.Reset(true, false);
        MainState.SetState(MainState.State.Ingame);
    }

    public void HomeButton()
    {
        if (!allowButton)
        {
            return;
        }

        MainCanvas.Main.Reset(false, false);
        MainState.SetState(MainState.State.Home);
    }

    // Whole seconds, rounded up: a win a moment past 2:40 took 2:41.
    private void ShowTime(bar timer)
    {
        var level = Settings.GetLevel();
        // The 0.001 absorbs float noise: 160.0005 s counts as 160, but 160.4 s as 161.
        var taken = (int)MathF.Ceiling(timer.PlayedSeconds - 0.001f);
        var best = Settings.GetBestTime(level);
        // A best of 0 means none is stored, hence the floor of 1 on saving.
        if (best == 0 || taken < best)
        {
            Settings.SetBestTime(level, Math.Max(1, taken));
        }

        if (timeLine is not null)
        {
            timeLine.Value = best == 0 || taken < best
                ? string.Format(CultureInfo.InvariantCulture, newBestFormat, bar.Clock(taken))
                : string.Format(CultureInfo.InvariantCulture, timeFormat, bar.Clock(taken), bar.Clock(best));
        }
    }

    /// <summary>
    /// Buttons unlock after waits of 0.1 s for one star, 0.3 s for two and 0.5 s for any other
    /// count, which shows all three.
    /// </summary>
    private IEnumerator StarSequence()
    {
        star1.SetActive(true);
        if (numberStar == 1)
        {
            yield return new WaitForSeconds(0.1f);
            Star();
        }
        else
        {
            yield return new WaitForSeconds(0.2f);
            Star();
            star2.SetActive(true);
            if (numberStar == 2)
            {
                yield return new WaitForSeconds(0.1f);
                Star();
            }
            else
            {
                yield return new WaitForSeconds(0.2f);
                Star();
                star3.SetActive(true);
                yield return new WaitForSeconds(0.1f);
                Star();
            }
        }

        allowButton = true;
    }

    private static void Star() => MainAudio.Main.PlaySound(TypeAudio.SoundStar);
}
