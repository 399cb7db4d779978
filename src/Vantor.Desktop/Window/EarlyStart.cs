using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;

namespace Vantor.Desktop.Window;

/// <summary>
/// The start-up work that needs no window, run on other threads while the window is created:
/// opening the progress store, synthesising the sounds and decoding the UI's picture sheets (every
/// screen draws from them).
/// </summary>
public sealed class EarlyStart
{
    private readonly Task<SqlitePreferenceStore> store;

    private EarlyStart(string? dataDir, string assets, ILog log)
    {
        store = Task.Run(() => Open(dataDir, log));
        Sounds = Task.Run(AudioSetup.Prepare);
        foreach (var sheet in (string[])[UiArt.ButtonSheet, UiArt.IconSheet])
        {
            Pictures.Picture(Path.Combine(assets, sheet));
        }
    }

    /// <summary>The pictures under way, for the renderer (which then owns them).</summary>
    public PreparedPictures Pictures { get; } = new();

    /// <summary>Done when the sounds are made (a later scene build then only reads them).</summary>
    public Task Sounds { get; }

    public static EarlyStart Begin(string? dataDir, string assets, ILog log) => new(dataDir, assets, log);

    /// <summary>The opened store; throws <see cref="StorageUnavailableException"/> when it cannot be used.</summary>
    public SqlitePreferenceStore Store() => store.GetAwaiter().GetResult();

    // The folder is this game's for the run (another on it stops this start) before the store opens.
    private static SqlitePreferenceStore Open(string? dataDir, ILog log)
    {
        var folder = DataFolder.Prepare(dataDir);
        var instance = InstanceLock.Acquire(folder);
        try
        {
            return new SqlitePreferenceStore(folder, log);
        }
        catch
        {
            instance.Dispose();
            throw;
        }
    }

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

        Pictures.Dispose();
    }
}
