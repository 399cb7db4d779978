using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.Screens;

namespace Vantor.Game.Shell;

/// <summary>
/// The screen-side root. Before its first frame it prepares everything once, reads and clears
/// the continue flag and resets the panels, which starts a saved level when there is one.
/// </summary>
public sealed class MainCanvas : Behaviour
{
    private static readonly SceneLocal<MainCanvas?> mainCanvas = new();

    public InGameScript inGameScript = null!;
    public WinScript winScript = null!;
    public LostScript lostScript = null!;
    public PauseScript pauseScript = null!;
    public FaderControl faderScript = null!;
    public SelectLevelScript selectLevelScript = null!;
    public StartGameScript startGameScript = null!;

    /// <summary>The first tile picture set, indexed by animal value.</summary>
    public Texture[] textures1 = Array.Empty<Texture>();

    /// <summary>The second tile picture set, same animal at the same index.</summary>
    public Texture[] textures2 = Array.Empty<Texture>();

    /// <summary>A level a fresh start opens at once, as a tap on its cell would (a testing option); 0 opens none.</summary>
    public int openLevel;

    /// <summary>True shows how to play at the first start of a store.</summary>
    public bool howToPlayFirst;

    /// <summary>The how-to-play panel, shown at a first start and by the ? buttons.</summary>
    public GameObject? helpPanel;

    public static MainCanvas Main =>
        mainCanvas.Value ?? throw new InvalidOperationException("MainCanvas does not exist yet: build the game scene first.");

    /// <summary>True once the start-up of the first frame has run.</summary>
    public bool IsStarted { get; private set; }

    public override void Awake() => mainCanvas.Value = this;

    public override void Start()
    {
        FixDragThresholUnit();
        Preload();
        var c = Settings.GetLoadSave() == 1;
        Settings.SetLoadSave(0);
        IsStarted = true;
        Reset(c, c);
        if (c || openLevel > 0)
        {
            // A continued or opened level is the first thing the player sees.
            startGameScript.SetActive(false);
        }

        if (!c && openLevel > 0)
        {
            selectLevelScript.StartPlayLevel(openLevel, false);
        }

        if (howToPlayFirst && !c && openLevel <= 0 && !Settings.GetHowToPlaySeen())
        {
            Settings.SetHowToPlaySeen();
            ShowHelp();
        }
    }

    /// <summary>Shows how to play; a level played is paused first, so its clock waits.</summary>
    public void ShowHelp()
    {
        if (helpPanel is null)
        {
            return;
        }

        if (MainState.state == MainState.State.Ingame && MainState.allowButton && !pauseScript.IsShown)
        {
            inGameScript.Pause();
        }

        helpPanel.SetActive(true);
    }

    /// <summary>
    /// The host reports that the window gained or lost the player (focus, minimised). Losing it
    /// while a level is played pauses as the Pause button would, so the clock never runs unseen;
    /// the player resumes with Resume. A New or Exit question open at that moment stays on top
    /// of the pause panel: the player comes back to the question with the clock stopped, and
    /// Cancel leaves the level paused.
    /// </summary>
    public void ApplicationFocus(bool hasFocus)
    {
        if (hasFocus || !IsStarted || MainState.state != MainState.State.Ingame || pauseScript.IsShown
            || MainObjControl.Instant.typeAction.isGameOver)
        {
            return;
        }

        if (MainState.allowButton || inGameScript.IsAsking)
        {
            pauseScript.PauseUnseen();
        }
    }

    /// <summary>Widens the UI drag threshold on dense screens (dpi × t / 160, never below t).</summary>
    public static int DragThreshold(int threshold, float dpi)
    {
        var d = (int)(dpi * threshold / 160.0);
        return Math.Max(threshold, d);
    }

    /// <summary>Puts every panel back into its starting condition before a level (re)start.</summary>
    public void Reset(bool isContinue, bool isLoadFromSave)
    {
        var world = MainObjControl.Instant;
        MainState.allowButton = false;
        world.barScript.StopTimer();
        world.StopLevelRoutines();
        world.typeAction.Reset();
        world.barScript.Reset();
        inGameScript.Reset(isLoadFromSave);
        winScript.Reset();
        lostScript.SetActive(false);
        selectLevelScript.ReSet(isContinue, isLoadFromSave);
        pauseScript.Reset(isLoadFromSave);
    }

    private void FixDragThresholUnit()
    {
        var scene = GameObject.Scene;
        scene.PixelDragThreshold = DragThreshold(scene.PixelDragThreshold, scene.Services.Platform.Dpi);
    }

    private void Preload()
    {
        var world = MainObjControl.Instant;
        Map.SetMap();
        world.camScript.Preload();
        MatControl.SetListMat(textures1, textures2);
        world.meshMaker.Preload();
        world.cubeCreater.CreateTiles();
        world.typeAction.PreLoad();
        selectLevelScript.Preload();
    }
}
