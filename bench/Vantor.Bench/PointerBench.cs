using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Bench;

/// <summary>
/// One frame of the real game scene while the pointer moves, no button held: over the level
/// table (a scroll view of 100 cells) or over the board of level 1. The allocated bytes per
/// operation are the bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class PointerBench
{
    private HeadlessGame game = null!;
    private Vector2 from;
    private Vector2 to;
    private int step;

    [Params("level table", "board")]
    public string Over { get; set; } = "level table";

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(SqliteStores.Open, seed: 1);
        game.Frames(2);
        MainCanvas.Main.startGameScript.MidleToSelect();
        game.Wait(1);
        if (Over == "board")
        {
            LevelStart.Restart(1);
            game.Until(() => MainState.state == MainState.State.Ingame);
            game.Wait(1);
            var board = MainObjControl.Instant.typeAction;
            from = game.CanvasPointOf(board.listTile[1, 1].Transform.Position);
            to = game.CanvasPointOf(board.listTile[board.row - 2, board.col - 2].Transform.Position);
        }
        else
        {
            var cells = MainCanvas.Main.selectLevelScript.listUnit;
            if (cells.Length != 100)
            {
                throw new InvalidOperationException($"Benchmark set-up is wrong: the level table has {cells.Length} cells, not 100.");
            }

            from = cells[0].GetComponent<RectTransform>()!.WorldRect().Center;
            to = cells[12].GetComponent<RectTransform>()!.WorldRect().Center;
        }

        var hit = game.Scene.Input.HitTest(from, out var isUi);
        if (hit is null || isUi != (Over == "level table"))
        {
            throw new InvalidOperationException($"Benchmark set-up is wrong: the pointer's start over the {Over} hits {hit?.Name ?? "nothing"}.");
        }

        // Warm the moves' path (hover changes, first layouts) before measuring.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    /// <summary>The pointer moves to the next of 60 points between two cells some rows apart; one frame runs.</summary>
    [Benchmark]
    public void Frame()
    {
        step = (step + 1) % 60;
        game.Scene.Input.PointerMove(Vector2.Lerp(from, to, step / 59f));
        game.Frames(1);
    }
}
