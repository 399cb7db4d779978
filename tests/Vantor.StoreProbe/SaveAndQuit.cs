using System.Diagnostics;
using System.Globalization;
using Vantor.Desktop.Storage;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.StoreProbe;

/// <summary>
/// Usage: Vantor.StoreProbe save-and-quit DATA_DIR KILL_AT. Starts the game on DATA_DIR, plays a
/// few seconds of level 6 (a hint used, a pair matched), prints "expect BOARD TIME HINTS", then
/// saves and quits through the Exit question. The KILL_AT-th write of the save kills the process
/// (SIGKILL, nothing flushed) after printing "kill"; a save that ends first prints "done STEPS".
/// </summary>
public static class SaveAndQuit
{
    public const string Command = "save-and-quit";

    /// <summary>The level the probe plays and saves.</summary>
    public const int Level = 6;

    public static int Run(string dataDir, int killAt)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 11, dataDir: dataDir);
        game.Frames(1);
        LevelStart.Restart(Level);
        game.Wait(12);
        var hud = MainCanvas.Main.inGameScript;
        hud.Find();
        var board = MainObjControl.Instant.typeAction;
        if (board.found0 is not { } a || board.found1 is not { } b)
        {
            Console.Error.WriteLine("no pair to match");
            return 3;
        }

        game.TapCell(a.R, a.C);
        game.TapCell(b.R, b.C);
        game.Wait(1);
        var world = MainObjControl.Instant;
        Console.Out.WriteLine(string.Join(' ', "expect", world.cubeCreater.GetMapSave(),
            world.barScript.GetTimeSave().ToString(CultureInfo.InvariantCulture),
            hud.FindInt.ToString(CultureInfo.InvariantCulture)));
        Console.Out.Flush();

        var steps = 0;
        ((SqlitePreferenceStore)game.Store).WriteStep = () =>
        {
            if (++steps == killAt)
            {
                Console.Out.WriteLine("kill");
                Console.Out.Flush();
                Process.GetCurrentProcess().Kill();
                Thread.Sleep(Timeout.Infinite);
            }
        };
        hud.Exit();
        hud.AskExitOK();
        game.Wait(0.6);
        ((SqlitePreferenceStore)game.Store).WriteStep = null;
        Console.Out.WriteLine("done " + steps.ToString(CultureInfo.InvariantCulture));
        return game.Platform.QuitCount == 1 ? 0 : 4;
    }
}
