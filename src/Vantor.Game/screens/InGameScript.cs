using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Level;
using Vantor.Game.Platform;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>
/// The HUD over the board: the level line, the hints left and the buttons hint, pause, New, Exit,
/// theme, picture set, sound, share, rate and more; it also owns the New and Exit questions.
/// </summary>
public sealed class InGameScript : Behaviour
{
    public const int Themes = 5;
    public const int HintsPerLevel = 2;

    public GameObject askPanel = null!;
    public GameObject askQuit = null!;
    public GameObject findButton1 = null!;
    public Texture soundOnTexture = null!;
    public Texture SoundOffTexture = null!;
    public Image soundImage1 = null!;
    public Text findText1 = null!;
    public Text levelText = null!;
    public RectTransform switchRec = null!;
    public Material bgMat = null!;
    public Material faceBgMat = null!;
    public Texture?[] b = new Texture?[Themes];
    public Color[] cFront = new Color[Themes];
    public Color[] cLeft = new Color[Themes];
    public Color[] cMidle = new Color[Themes];
    public Texture?[] buttonType1 = new Texture?[Themes];
    public Texture?[] buttonType2 = new Texture?[Themes];
    public Image[] imageUseType1 = [];
    public Image[] imageUseType2 = [];

    /// <summary>Says the board can no longer be solved (shown at once, hidden at the next level).</summary>
    public GameObject? stuckNotice;

    /// <summary>Shown for a moment after a dead board was shuffled during play.</summary>
    public GameObject? shuffleNotice;

    private readonly string subject = "Share Game";
    private int findInt;

    private Routine? shuffleRoutine;
    private List<Transform> pulsed = [];

    public int FindInt => findInt;

    public string Subject => subject;

    /// <summary>The theme shown now (0 to 4).</summary>
    public int Theme { get; private set; }

    /// <summary>Shows the stuck notice exactly while the level played has a board no shuffle can help.</summary>
    public void BoardChecked()
    {
        if (stuckNotice is not null)
        {
            var stuck = MainState.state == MainState.State.Ingame && MainObjControl.Instant.typeAction.isStuck;
            if (stuckNotice.ActiveSelf != stuck)
            {
                stuckNotice.SetActive(stuck);
            }
        }
    }

    // A button acts at the height of its press, a moment after the tap: by then the level may be
    // over, and a question or the pause panel must not open over the win or lose panel.
    private static bool Playing => MainState.allowButton && MainState.state == MainState.State.Ingame;

    public void Preload()
    {
    }

    /// <summary>Seconds the shuffle notice stays up.</summary>
    public const float ShuffleNoticeSeconds = 1.6f;

    // The live tiles dip to 70 % and grow back over this long, so the player sees them move.
    private const float PulseSeconds = 0.3f;

    /// <summary>
    /// A dead board was shuffled while the level is played: say so, and let every live tile dip
    /// and grow back so the player sees the animals move. A deal at the level start says nothing.
    /// </summary>
    public void Shuffled()
    {
        if (!MainState.allowButton || MainState.state != MainState.State.Ingame)
        {
            return;
        }

        if (shuffleNotice is not null)
        {
            if (shuffleRoutine is not null)
            {
                StopCoroutine(shuffleRoutine);
                EndPulse();
            }

            shuffleRoutine = StartCoroutine(ShowShuffleNotice());
        }
    }

    private IEnumerator ShowShuffleNotice()
    {
        shuffleNotice!.SetActive(true);
        var tiles = MainObjControl.Instant.typeAction.listScipt.Cast<Tile?>()
            .Where(t => t is not null && t.GameObject.ActiveSelf && !t.isDie())
            .Select(t => t!.Transform)
            .ToList();
        pulsed = tiles;
        for (var elapsed = 0f; elapsed < PulseSeconds; elapsed += Time.DeltaTime)
        {
            var size = 0.7f + (0.3f * EffectControl.quartEaseInOut(elapsed / PulseSeconds));
            foreach (var t in tiles)
            {
                t.LocalScale = new Vector3(size, size, size);
            }

            yield return null;
        }

        EndPulse();
        yield return new WaitForSeconds(ShuffleNoticeSeconds - PulseSeconds);
        shuffleNotice.SetActive(false);
        shuffleRoutine = null;
    }

    // Puts the tiles of a pulse back to full size.
    private void EndPulse()
    {
        foreach (var t in pulsed)
        {
            t.LocalScale = Vector3.One;
        }

        pulsed = [];
    }

    public void Reset(bool isLoadFromSave)
    {
        if (shakeRoutine is not null && hintBadge is not null)
        {
            StopCoroutine(shakeRoutine);
            hintBadge.AnchoredPosition = badgeRest;
            shakeRoutine = null;
        }

        if (shuffleRoutine is not null)
        {
            StopCoroutine(shuffleRoutine);
            shuffleRoutine = null;
        }

        EndPulse();
        if (ruleRoutine is not null)
        {
            StopCoroutine(ruleRoutine);
            ruleRoutine = null;
        }

        noticePending = false;
        ruleNotice?.SetActive(false);
        shuffleNotice?.SetActive(false);
        stuckNotice?.SetActive(false);
        findInt = isLoadFromSave ? Settings.GetHelp() : HintsPerLevel;
        findText1.Value = findInt.ToString(CultureInfo.InvariantCulture);
        findButton1.SetActive(true);
        SetActive(true);
        CheckCloseAskPanel();
        ApplySound(Settings.GetSound() == 1);
        SwitchBg(false);
    }

    public void ResetCurrentLevel(int currentLevel)
    {
        levelText.Value = "Level " + currentLevel.ToString(CultureInfo.InvariantCulture) + "/100";
        ShowRule(MainObjControl.Instant.typeAction.checkType);
    }

    /// <summary>The level's slide rule beside the level line (icon and short name).</summary>
    public Image? ruleIcon;
    public Text? ruleText;

    /// <summary>Shown for a moment when a level starts under another rule than the level before.</summary>
    public GameObject? ruleNotice;

    /// <summary>Per rule (1 to 7, at 0 to 6): icon, short name and notice.</summary>
    public Texture[] ruleIcons = [];
    public string[] ruleNames = [];
    public string[] ruleNotices = [];
    public float ruleNoticeSeconds = 1.5f;

    private int ruleShown;
    private Routine? ruleRoutine;

    /// <summary>The rule the HUD shows now (1 to 7), 0 before any level.</summary>
    public int RuleShown => ruleShown;

    private void ShowRule(int rule)
    {
        var i = rule - 1;
        if (i < 0 || i >= ruleIcons.Length)
        {
            return;
        }

        if (ruleIcon is not null)
        {
            ruleIcon.Texture = ruleIcons[i];
        }

        if (ruleText is not null)
        {
            ruleText.Value = ruleNames[i];
        }

        var changed = rule != ruleShown;
        ruleShown = rule;
        if (changed && ruleNotice is not null)
        {
            if (ruleRoutine is not null)
            {
                StopCoroutine(ruleRoutine);
            }

            ruleNotice.GetComponentInChildren<Text>()!.Value = ruleNotices[i];
            noticePending = true;
            StartNotice();
        }
    }

    private bool noticePending;

    // A level started from the table shows the HUD only after its start: the notice waits for it.
    public override void OnEnable() => StartNotice();

    private void StartNotice()
    {
        if (noticePending && GameObject.ActiveInHierarchy)
        {
            noticePending = false;
            ruleRoutine = StartCoroutine(RuleNotice());
        }
    }

    // The clock runs on meanwhile: the notice covers no button and takes no taps.
    private IEnumerator RuleNotice()
    {
        ruleNotice!.SetActive(true);
        yield return new WaitForSeconds(ruleNoticeSeconds);
        ruleNotice.SetActive(false);
        ruleRoutine = null;
    }

    public void CheckCloseAskPanel()
    {
        if (askPanel.ActiveSelf)
        {
            askPanel.SetActive(false);
        }

        if (askQuit.ActiveSelf)
        {
            askQuit.SetActive(false);
        }
    }

    public void RotationSwitchButton(bool isType1) =>
        switchRec.AnchoredPosition = isType1 ? new Vector2(-37, 0.5f) : new Vector2(37, 0.5f);

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);

    public void Find()
    {
        var board = MainObjControl.Instant.typeAction;
        if (findInt <= 0)
        {
            if (Playing)
            {
                // None left: the badge shakes and the board says no.
                MainAudio.Main.PlaySound(TypeAudio.SoundFalse);
                ShakeBadge();
            }

            return;
        }

        // A board no shuffle can help has no hint to give: the hint is kept.
        if (MainState.allowButton && !board.isStuck)
        {
            var shown = board.ShownHint;
            board.Find();

            // The pair already shown, shown again, costs nothing.
            if (!board.isStuck && (shown is null || shown != board.ShownHint))
            {
                findInt--;
                findText1.Value = findInt.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The hint count's disc, shaken when a hint is asked for with none left.</summary>
    public RectTransform? hintBadge;

    // Seconds and width (canvas units) of the badge's shake.
    private const float ShakeSeconds = 0.36f;
    private const float ShakeWidth = 6f;

    private Routine? shakeRoutine;
    private Vector2 badgeRest;

    private void ShakeBadge()
    {
        if (hintBadge is null)
        {
            return;
        }

        if (shakeRoutine is not null)
        {
            StopCoroutine(shakeRoutine);
            hintBadge.AnchoredPosition = badgeRest;
        }

        badgeRest = hintBadge.AnchoredPosition;
        shakeRoutine = StartCoroutine(Shake(hintBadge));
    }

    private IEnumerator Shake(RectTransform badge)
    {
        for (var t = 0f; t < ShakeSeconds; t += Time.UnscaledDeltaTime)
        {
            var fade = 1 - (t / ShakeSeconds);
            badge.AnchoredPosition = badgeRest + new Vector2(MathF.Sin(t / ShakeSeconds * MathF.PI * 6) * ShakeWidth * fade, 0);
            yield return null;
        }

        badge.AnchoredPosition = badgeRest;
        shakeRoutine = null;
    }

    public void Pause()
    {
        if (Playing)
        {
            MainCanvas.Main.pauseScript.PauseGame();
        }
    }

    public void New()
    {
        if (Playing)
        {
            MainState.allowButton = false;
            askPanel.SetActive(true);
            AdsController.Instance.ShowBanner();
        }
    }

    public void OKReplay()
    {
        // A match still vanishing counts: when it was the last pair, the level is won and its
        // panel shows instead.
        var board = MainObjControl.Instant.typeAction;
        board.FinishRemovals();
        if (board.isGameOver)
        {
            return;
        }

        AdsController.Instance.ShowInterstitial();
        MainCanvas.Main.Reset(false, false);
    }

    /// <summary>The New or the Exit question is open.</summary>
    public bool IsAsking => askPanel.ActiveSelf || askQuit.ActiveSelf;

    public void Cancel()
    {
        askPanel.SetActive(false);
        CloseQuestion();
    }

    public void Exit()
    {
        if (Playing)
        {
            MainState.allowButton = false;
            askQuit.SetActive(true);
            AdsController.Instance.ShowBanner();
        }
    }

    public void AskExitOK()
    {
        if (MainState.state == MainState.State.Ingame)
        {
            SaveGame();
        }
    }

    public void AskExitCancel()
    {
        if (MainState.state == MainState.State.Ingame)
        {
            askQuit.SetActive(false);
            CloseQuestion();
        }
    }

    // Back to the level; or to the pause panel the question stood over (the window lost the
    // player while it was open), with the clock still stopped.
    private static void CloseQuestion()
    {
        if (MainCanvas.Main.pauseScript.IsShown)
        {
            return;
        }

        MainState.allowButton = true;
        AdsController.Instance.HideBanner();
    }

    /// <summary>Seconds of the cross-fade from the picture before a theme or picture-set change.</summary>
    public float themeFadeSeconds = 0.25f;

    public void SwitchBg(bool isNext)
    {
        var i = Settings.GetColor();
        if (isNext)
        {
            i++;
            Settings.SetColor(Modulo(i));
            GameObject.Scene.ScreenFade.Start(ScreenFadeFrom.LastFrame, themeFadeSeconds);
        }

        i = Modulo(i);
        Theme = i;
        bgMat.SetColor(ShaderContract.FrontColor, cFront[i]);
        bgMat.SetColor(ShaderContract.LeftColor, cLeft[i]);
        bgMat.SetColor(ShaderContract.MidleColor, cMidle[i]);
        faceBgMat.SetTexture(Material.MainTextureProperty, b[i]);
        foreach (var image in imageUseType1)
        {
            image.Texture = buttonType1[i];
        }

        foreach (var image in imageUseType2)
        {
            image.Texture = buttonType2[i];
        }
    }

    public void SwitchAnimal()
    {
        if (MainState.allowButton)
        {
            MainObjControl.Instant.cubeCreater.ResetAllTextureMat();
            GameObject.Scene.ScreenFade.Start(ScreenFadeFrom.LastFrame, themeFadeSeconds);
        }
    }

    public void SoundClick() => ApplySound(Settings.GetSound() != 1);

    public void shareText() => StartCoroutine(Share.ShareText(subject));

    public void RateClick() => StoreLinks.Open(StoreLinks.RateUrl);

    /// <summary>The maker's other games, as on the home panel: a button that did nothing is no button on the desktop.</summary>
    public void MoreClick() => StoreLinks.Open(StoreLinks.MoreUrl);

    /// <summary>
    /// Saves the level for the next start, then quits half a second later. The four values are
    /// one batch: a quit cut short keeps the old save or the new one, never half of each.
    /// A match still vanishing is ended first; when that was the last pair, the level is won
    /// (and kept as won) and there is nothing to continue.
    /// </summary>
    public void SaveGame()
    {
        var world = MainObjControl.Instant;
        world.typeAction.FinishRemovals();
        if (!world.typeAction.isGameOver)
        {
            Settings.Batch(() =>
            {
                Settings.SetLoadSave(1);
                Settings.SetSave(world.cubeCreater.GetMapSave());
                Settings.SetTimeSave(world.barScript.GetTimeSave());
                Settings.SetHelp(findInt);
            });
        }

        MainState.SetState(MainState.State.Waiting);
        StartCoroutine(QuitSoon());
    }

    private IEnumerator QuitSoon()
    {
        // Real time: a save made over the pause panel quits too.
        yield return new WaitForSecondsRealtime(0.5f);
        GameObject.Scene.Services.Platform.Quit();
    }

    private void ApplySound(bool on)
    {
        soundImage1.Texture = on ? soundOnTexture : SoundOffTexture;
        Settings.SetSound(on ? 1 : 0);
        MainAudio.Main.MuteSound(on);
    }

    // Stored themes may be any integer: always one of the five.
    private static int Modulo(int i) => ((i % Themes) + Themes) % Themes;
}
