using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Platform;
using Vantor.Game.Screens;

namespace Vantor.Game.Shell;

/// <summary>
/// What a tool outside the game reads of a running game (the play-script runner, the headless
/// player): the board's state, the HUD, the timer, the panels and buttons, the level table and the
/// ads, as values; and the few things such a tool does without a tap (start a level, ask for a
/// hint through the HUD, look for a path or a pair). Nothing here changes a rule.
/// </summary>
public sealed class GameQuery
{
    private readonly Scene scene;

    public GameQuery(Scene scene) => this.scene = scene;

    /// <summary>The board's selection and progress as the rules hold them.</summary>
    public readonly record struct BoardState(
        MainState.State State, bool Allow, int Number, int SizeBlock, int CheckType,
        Vec2? Selected, Vec2? FoundFirst, Vec2? FoundSecond, bool GameOver, bool Paused);

    /// <summary>The level timer: its length and time used, in seconds, and the bar's fill.</summary>
    public readonly record struct TimerState(float Duration, float Elapsed, float Fill, bool Running);

    /// <summary>The win panel's stars and whether it takes its buttons yet.</summary>
    public readonly record struct WinState(int Stars, bool Answers);

    public readonly record struct HudState(string LevelText, int Hints, bool SoundOn, int Theme, int PictureSet, bool Stuck);

    /// <summary>The availability scan's answer: whether a pair can go, the pair it found, and its counter.</summary>
    public readonly record struct ScanState(bool Available, Vec2? First, Vec2? Second, int Count);

    public readonly record struct AdsState(bool BannerShowing, int BannerShows, int InterstitialShows);

    private static GamePlaying Rules => MainObjControl.Instant.typeAction;

    public BoardState Board
    {
        get
        {
            var b = Rules;
            return new(MainState.state, MainState.allowButton, b.number, b.sizeBlock, b.checkType,
                b.pos1, b.found0 is { } f0 && b.found1 is { } ? f0 : null, b.found0 is { } && b.found1 is { } f1 ? f1 : null,
                b.isGameOver, b.isPause);
        }
    }

    /// <summary>The board as the saved-game string writes it.</summary>
    public string BoardText => MainObjControl.Instant.cubeCreater.GetMapSave();

    /// <summary>Whether the cell is one of the board's inner cells (the ring around them stays empty).</summary>
    public bool IsInner(Vec2 cell)
    {
        var b = Rules;
        return cell.R >= 1 && cell.C >= 1 && cell.R < b.row - 1 && cell.C < b.col - 1;
    }

    /// <summary>The tile object now in the cell.</summary>
    public GameObject TileAt(Vec2 cell) => Rules.listTile[cell.R, cell.C];

    /// <summary>Whether the tile in the cell is gone (or going).</summary>
    public bool TileGone(Vec2 cell) => !Rules.listTile[cell.R, cell.C].ActiveSelf;

    /// <summary>Whether the level is being played: no panel over it, not won or lost, not paused.</summary>
    public bool Playing => MainState.state == MainState.State.Ingame && !Rules.isGameOver && !Rules.isPause;

    /// <summary>
    /// Why a player's taps on the board would not play the level shown now; null when they would,
    /// or when no level is played or it is over (the result says how it stands).
    /// </summary>
    public string? WhatStopsPlay()
    {
        var board = Rules;
        var main = MainCanvas.Main;
        // Outside a level (or after it) the result line says how it stands.
        if (MainState.state != MainState.State.Ingame || board.isGameOver || main.selectLevelScript.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (board.isPause || main.pauseScript.IsShown)
        {
            return "the game is paused (press resume)";
        }

        if (main.inGameScript.IsAsking)
        {
            return "a question is open (answer it first)";
        }

        if (main.faderScript.image.Enabled)
        {
            return "the screen is fading (wait for the fade to end)";
        }

        if (scene.Clock.TimeScale == 0)
        {
            return "the game's clock stands still (time scale 0): no match would end";
        }

        if (!MainState.allowButton)
        {
            return "the board takes no taps now (its input gate is closed)";
        }

        if (board.pos1 is { } selected)
        {
            return $"the tile at {selected.Print()} is selected (tap it again to let it go)";
        }

        return null;
    }

    /// <summary>Whether no tile moves or has a move to come.</summary>
    public bool AtRest
    {
        get
        {
            foreach (var tile in Rules.listScipt)
            {
                if (tile is not null && (tile.isMoving || tile.listTarget.Count > 0))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The path the rules would draw between two cells (the player's pick), or null.</summary>
    public LPath? PathBetween(Vec2 first, Vec2 second) => Rules.CheckpairOnly(first, second);

    /// <summary>Runs the availability scan (it notes the pair it finds, as after every move).</summary>
    public ScanState Scan()
    {
        var b = Rules;
        var available = b.CheckIsAvailable();
        return new(available, b.HINT_POS0, b.HINT_POS1, b.tcount);
    }

    /// <summary>The HUD's hint action: it checks the gate and the hints left, and counts one down.</summary>
    public void Hint() => MainCanvas.Main.inGameScript.Find();

    /// <summary>Starts a level, from a saved board when one is given (it is stored first, as a save is).</summary>
    public void StartLevel(int level, string? saved)
    {
        if (saved is not null)
        {
            Settings.SetSave(saved);
        }

        LevelStart.Restart(level, saved is not null);
    }

    /// <summary>The points of the connection line, or null while it is hidden.</summary>
    public IReadOnlyList<Vector3>? Line
    {
        get
        {
            var line = MainObjControl.Instant.lineCtr;
            return line.GameObject.ActiveInHierarchy ? line.line.Positions : null;
        }
    }

    public TimerState Timer
    {
        get
        {
            var t = MainObjControl.Instant.barScript;
            return new(t.duration, t.timer, t.barImage.FillAmount, t.running);
        }
    }

    /// <summary>The win panel, or null while it is not shown.</summary>
    public WinState? Win
    {
        get
        {
            var win = MainCanvas.Main.winScript;
            return win.GameObject.ActiveInHierarchy ? new(win.NumberStar, win.AllowButton) : null;
        }
    }

    /// <summary>Whether the lose panel is shown.</summary>
    public bool Lost => MainCanvas.Main.lostScript.GameObject.ActiveInHierarchy;

    public HudState Hud
    {
        get
        {
            var hud = MainCanvas.Main.inGameScript;
            return new(hud.levelText.Value, hud.FindInt, Settings.GetSound() == 1, hud.Theme,
                MainObjControl.Instant.cubeCreater.isType1 ? 1 : 2, Rules.isStuck);
        }
    }

    /// <summary>The highest level open in the table.</summary>
    public int MaxLevel => Settings.GetMaxLevel();

    /// <summary>The level table's cells, level 1 first.</summary>
    public IReadOnlyList<ItemUnit> LevelCells => MainCanvas.Main.selectLevelScript.listUnit;

    /// <summary>Whether the level table is on screen.</summary>
    public bool LevelTableShown => MainCanvas.Main.selectLevelScript.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The stars of each level below the highest open one, as the table shows them when it next
    /// comes up (its cells are redrawn only then): read from the store, without writing.
    /// </summary>
    public IReadOnlyList<int> TableStars()
    {
        var max = MaxLevel;
        var count = LevelCells.Count;
        var stars = new List<int>();
        for (var level = 1; level < max && level <= count; level++)
        {
            stars.Add(Settings.PeekStar(level));
        }

        return stars;
    }

    public AdsState Ads
    {
        get
        {
            var ads = AdsController.Instance;
            return new(ads.BannerShowing, ads.BannerShows, ads.InterstitialShows);
        }
    }

    /// <summary>The screens' panels and buttons by name.</summary>
    public ScreenMap Screens =>
        scene.Canvas?.GameObject.GetComponent<ScreenMap>() ?? throw new InvalidOperationException("This game has no screens.");

    /// <summary>The button the keyboard would press now, if any.</summary>
    public GameObject? FocusedButton => FocusScope.Current(scene)?.Focused?.GameObject;

    /// <summary>
    /// Whether the button still ignores presses (its last press has not ended); a button without
    /// a press effect never does. The lock runs on game time: it cannot end while the game stands still.
    /// </summary>
    public bool Locked(GameObject button) => button.GetComponent<OnClickCanvasButton>() is { IsRunning: true };

    /// <summary>Whether a press of the button has begun and not yet reached its handlers.</summary>
    public bool PressUnder(GameObject button, int pressesBefore) =>
        button.GetComponent<OnClickCanvasButton>() is { IsRunning: true } effect && effect.Presses == pressesBefore;

    /// <summary>How many presses of the button have reached its handlers (0 without a press effect).</summary>
    public int Presses(GameObject button) => button.GetComponent<OnClickCanvasButton>()?.Presses ?? 0;

    /// <summary>Whether the game's clock stands still (the pause panel).</summary>
    public bool Frozen => scene.Clock.TimeScale <= 0;
}
