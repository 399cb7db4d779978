namespace Vantor.Game.Shell;

/// <summary>Level starts for hosts and scripts, through the level selection's one entry into a level.</summary>
public static class LevelStart
{
    public static void StartPlayLevel(int level, bool isLoadFromSave) =>
        MainCanvas.Main.selectLevelScript.StartPlayLevel(level, isLoadFromSave);

    /// <summary>The panels' reset, then a level start: a new board, or the stored saved board.</summary>
    public static void Restart(int level, bool isLoadFromSave = false)
    {
        MainCanvas.Main.Reset(false, false);
        MainCanvas.Main.startGameScript.SetActive(false);
        StartPlayLevel(level, isLoadFromSave);
    }
}
