namespace Vantor.Game.Shell;

/// <summary>Starts a level: stores it, enters play, builds its board, sets its rule, opens the gate.</summary>
public static class LevelStart
{
    public static void StartPlayLevel(int level, bool isLoadFromSave)
    {
        var world = MainObjControl.Instant;
        world.StopLevelRoutines();
        Settings.SetLevel(level);
        MainState.state = MainState.State.Ingame;
        world.cubeCreater.ResetFromLevel(level, isLoadFromSave);
        world.typeAction.SetTypePlay(level);
        MainState.allowButton = true;
    }

    /// <summary>The panels' reset, then a level start: a new board, or the stored saved board.</summary>
    public static void Restart(int level, bool isLoadFromSave = false)
    {
        MainCanvas.Main.Reset(false, false);
        StartPlayLevel(level, isLoadFromSave);
    }
}
