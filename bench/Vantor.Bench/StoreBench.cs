using BenchmarkDotNet.Attributes;
using Vantor.Desktop.Storage;
using Vantor.Engine.Services;

namespace Vantor.Bench;

/// <summary>
/// Cost of the preference store's calls on a real file in the temp folder. Writes include the
/// fsync of the WAL, so they measure the disk as much as the code.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    // Saved boards of 8 × 16 inner cells, the longest value the game writes. Two of them, since
    // SQLite skips the sync of a write that leaves the row as it was.
    private static readonly string[] SavedBoards =
    [
        string.Concat(Enumerable.Range(0, 128).Select(i => $"{i % 60}-")),
        string.Concat(Enumerable.Range(0, 128).Select(i => i % 7 == 0 ? "x-" : $"{(i * 7) % 60}-")),
    ];

    private string folder = "";
    private SqlitePreferenceStore store = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vantor-bench-").FullName;
        store = new SqlitePreferenceStore(folder, new SilentLog());
        for (int level = 1; level <= 100; level++)
        {
            store.SetInt($"star{level}", 1 + (level % 3));
        }

        store.SetString("save", SavedBoards[0]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void SetInt() => store.SetInt("timesave", counter++);

    [Benchmark]
    public void SetSavedBoard() => store.SetString("save", SavedBoards[0]);

    [Benchmark]
    public int GetInt() => store.GetInt("star57");

    [Benchmark]
    public bool HasKey() => store.HasKey("star101");

    [Benchmark]
    public int Snapshot() => store.Snapshot().Count;

    private sealed class SilentLog : ILog
    {
        public void Line(string text)
        {
        }
    }
}
