using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.Platform;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>
/// The level selection screen, and the one entry into a level for the whole game.
/// </summary>
public sealed class SelectLevelScript : Behaviour
{
    public RectTransform rec = null!;
    public AddSelectItem addScript = null!;
    public ItemUnit[] listUnit = [];
    public bool isSelected;

    /// <summary>Where the table's content starts: its top row at the top of the view.</summary>
    public Vector2 contentStart;

    public void Preload()
    {
        addScript.CreateTable();
        listUnit = addScript.listUnit;
        foreach (var unit in listUnit)
        {
            unit.selectLevel = this;
        }

        rec.AnchoredPosition = contentStart;
    }

    public void ReSet(bool isContinue, bool isLoadFromSave)
    {
        isSelected = false;
        ResetContentTable();
        if (isContinue)
        {
            StartPlayLevel(Settings.GetLevel(), isLoadFromSave);
        }
        else
        {
            SetActive(true);
        }
    }

    /// <summary>Seconds of a new board's fade out of the backdrop.</summary>
    public float boardFadeSeconds = 0.25f;

    public void StartPlayLevel(int level, bool isLoadFromSave)
    {
        var world = MainObjControl.Instant;
        // A level never starts on top of the routines of the one before it.
        world.StopLevelRoutines();
        Settings.SetLevel(level);
        MainState.SetState(MainState.State.Ingame);
        world.cubeCreater.ResetFromLevel(level, isLoadFromSave);
        world.typeAction.SetTypePlay(level);
        if (!isLoadFromSave)
        {
            // A fresh deal with no pair to join is reshuffled at once, as after a match;
            // a saved board comes back as it was saved.
            world.typeAction.CheckImposible();
        }
        MainCanvas.Main.inGameScript.ResetCurrentLevel(level);
        world.barScript.duration = GetTime(level);
        world.barScript.timeRun = world.barScript.StartCoroutine(world.barScript.StartTimer(isLoadFromSave));
        MainState.allowButton = true;
        AdsController.Instance.HideBanner();
        SetActive(false);
        GameObject.Scene.ScreenFade.Start(ScreenFadeFrom.Backdrop, boardFadeSeconds);
    }

    /// <summary>Shows or hides the table; the HUD under it is shown exactly while the table is not.</summary>
    public void SetActive(bool isActive)
    {
        GameObject.SetActive(isActive);
        MainCanvas.Main.inGameScript.SetActive(!isActive);
    }

    public void ExitGame() => GameObject.Scene.Services.Platform.Quit();

    private static float GetTime(float currentLevel) => Map.TimeLimit(currentLevel);

    private void ResetContentTable()
    {
        var maxLv = Settings.GetMaxLevel();
        for (var i = 0; i < listUnit.Length; i++)
        {
            var unit = listUnit[i];
            if (i > maxLv - 1)
            {
                unit.SetLock();
                unit.Enabled = false;
            }
            else
            {
                unit.SetOpen(maxLv);
                unit.Enabled = true;
            }
        }
    }
}
