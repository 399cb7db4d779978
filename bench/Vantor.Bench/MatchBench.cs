using BenchmarkDotNet.Attributes;
using Vantor.Desktop.Storage;
using Vantor.Game.Board;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Bench;

/// <summary>
/// One whole match on a full level-1 board: the second tap, the removal's first step, and the
/// 14 frames to its second step (hide, sound, win check, hint reset, dead-board scan).
/// </summary>
[MemoryDiagnoser]
public class MatchBench
{
    private HeadlessGame game = null!;
    private Vec2 second;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions { StartLevel = 1 });
        game.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [IterationSetup]
    public void Select()
    {
        LevelStart.Restart(1);
        var board = MainObjControl.Instant.typeAction;
        board.CheckIsAvailable();
        var first = board.HINT_POS0!.Value;
        second = board.HINT_POS1!.Value;
        board.SetMapValue(board.listTile[first.R, first.C], first.R, first.C);
    }

    [Benchmark]
    public void SecondTapToSecondStep()
    {
        var board = MainObjControl.Instant.typeAction;
        board.SetMapValue(board.listTile[second.R, second.C], second.R, second.C);
        game.Frames(14);
    }
}
