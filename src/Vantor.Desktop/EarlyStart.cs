using Vantor.Desktop.Storage;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;

namespace Vantor.Desktop;

/// <summary>
/// The start-up work that needs no window, run on other threads while the window is created:
/// opening the progress store and synthesising the sounds.
/// </summary>
public sealed class EarlyStart
{
    private readonly Task<SqlitePreferenceStore> store;

    private EarlyStart(string? dataDir, ILog log)
    {
        store = Task.Run(() => new SqlitePreferenceStore(DataFolder.Prepare(dataDir), log));
        Sounds = Task.Run(AudioSetup.Prepare);
    }

    /// <summary>Done when the sounds are made (a later scene build then only reads them).</summary>
    public Task Sounds { get; }

    public static EarlyStart Begin(string? dataDir, ILog log) => new(dataDir, log);

    /// <summary>The opened store; throws <see cref="StorageUnavailableException"/> when it cannot be used.</summary>
    public SqlitePreferenceStore Store() => store.GetAwaiter().GetResult();

    /// <summary>Waits for all of it and closes what opened (when no window could be had).</summary>
    public void Abandon()
    {
        try
        {
            Task.WaitAll(store, Sounds);
        }
        catch (AggregateException)
        {
        }

        if (store.IsCompletedSuccessfully)
        {
            store.Result.Dispose();
        }
    }
}
