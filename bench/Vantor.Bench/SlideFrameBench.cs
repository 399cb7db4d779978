using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Desktop.Storage;
using Vantor.Engine;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Bench;

/// <summary>
/// One frame of the real game scene in level 1 while a tile slides (its position changes every
/// frame) and the pointer moves over the board, so the frame's hit test asks for the UI walk.
/// A world-only change leaves the UI walk as it was; the allocated bytes per operation are the
/// bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class SlideFrameBench
{
    private HeadlessGame game = null!;
    private Transform tile = null!;
    private Vector3 rest;
    private Vector2 from;
    private Vector2 to;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(SqliteStores.Open, seed: 1);
        game.Frames(2);
        LevelStart.Restart(1);
        game.Until(() => MainState.state == MainState.State.Ingame);
        game.Wait(1);
        var board = MainObjControl.Instant.typeAction;
        tile = board.listTile[1, 1].Transform;
        rest = tile.LocalPosition;
        from = game.CanvasPointOf(board.listTile[2, 2].Transform.Position);
        to = game.CanvasPointOf(board.listTile[board.row - 2, board.col - 2].Transform.Position);
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void Frame()
    {
        step = (step + 1) % 60;
        tile.LocalPosition = rest + new Vector3(step * 0.01f, 0, 0);
        game.Scene.Input.PointerMove(Vector2.Lerp(from, to, step / 60f));
        game.Frames(1);
    }
}
