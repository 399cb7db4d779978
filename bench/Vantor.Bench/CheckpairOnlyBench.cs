using BenchmarkDotNet.Attributes;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;

namespace Vantor.Bench;

/// <summary>
/// The path search of one pick on the game's board size (16×9 inner cells, 18×11 with the ring):
/// on a full board, where most walks stop at once, and on a sparse one (a quarter of the cells
/// occupied), where the marking covers most of the board.
/// </summary>
[MemoryDiagnoser]
public class CheckpairOnlyBench
{
    private const int Rows = 18;
    private const int Cols = 11;

    private TypeAction full = null!;
    private TypeAction sparse = null!;

    [GlobalSetup]
    public void Setup()
    {
        Scene.Create(ServiceSet.Build());
        full = Board((_, _) => true);
        var random = new SeededRandom(7);
        sparse = Board((r, c) => (r, c) is (1, 1) or (16, 9) or (3, 2) or (12, 8) || random.Value() < 0.25f);
    }

    /// <summary>Neighbours in the middle of a full board.</summary>
    [Benchmark]
    public LPath? FullNeighbours() => full.CheckpairOnly(new Vec2(8, 4), new Vec2(8, 5));

    /// <summary>Two tiles of the top row, joined round the ring row 0.</summary>
    [Benchmark]
    public LPath? FullThroughRing() => full.CheckpairOnly(new Vec2(1, 2), new Vec2(1, 8));

    /// <summary>Two walled-in tiles: no path.</summary>
    [Benchmark]
    public LPath? FullNoPath() => full.CheckpairOnly(new Vec2(8, 3), new Vec2(9, 6));

    /// <summary>Opposite corners of a sparse board: wide marking, every walk to its end, and no path (it would need four segments).</summary>
    [Benchmark]
    public LPath? SparseCorners() => sparse.CheckpairOnly(new Vec2(1, 1), new Vec2(16, 9));

    /// <summary>Two inner tiles of a sparse board in different rows and columns, joined with two turns.</summary>
    [Benchmark]
    public LPath? SparseInner() => sparse.CheckpairOnly(new Vec2(3, 2), new Vec2(12, 8));

    private static TypeAction Board(Func<int, int, bool> occupied)
    {
        var board = new GameObject("Board").AddComponent<TypeAction>();
        board.PreLoad(Rows, Cols, 1f);
        for (var r = 1; r < Rows - 1; r++)
        {
            for (var c = 1; c < Cols - 1; c++)
            {
                board.map[r, c] = occupied(r, c);
            }
        }

        return board;
    }
}
