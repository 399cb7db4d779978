using Raylib_cs;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Storage;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;

namespace Vantor.Desktop.Window;

/// <summary>
/// The start-up work that needs no window, run on other threads while the window is created:
/// opening the progress store, synthesising the sounds and decoding the UI's picture sheets (every
/// screen draws from them); for a start straight into a level, the animal pictures it shows too.
/// </summary>
public sealed class EarlyStart
{
    private readonly Task<SqlitePreferenceStore> store;
    private readonly string assets;
    private (string Path, Task<Image> Decoding)? animals;

    private EarlyStart(string? dataDir, string assets, ILog log, bool level)
    {
        this.assets = assets;
        store = Task.Run(() =>
        {
            var opened = Open(dataDir, log);
            if (level)
            {
                // The set the player chose (as the board reads it), decoded while the scene is made.
                var path = Path.Combine(assets, opened.HasKey("type") && opened.GetInt("type") == 1 ? BoardSetup.Set2Atlas : BoardSetup.Set1Atlas);
                animals = (path, PreparedPictures.Decoding(path));
            }

            return opened;
        });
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

    /// <param name="level">The game starts in a level (not at home).</param>
    public static EarlyStart Begin(string? dataDir, string assets, ILog log, bool level = false) => new(dataDir, assets, log, level);

    /// <summary>The opened store; throws <see cref="StorageUnavailableException"/> when it cannot be used.</summary>
    public SqlitePreferenceStore Store()
    {
        var opened = store.GetAwaiter().GetResult();
        if (animals is { } a)
        {
            animals = null;
            Pictures.Adopt(a.Path, a.Decoding);
        }

        return opened;
    }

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

        if (animals is { } a)
        {
            Pictures.Adopt(a.Path, a.Decoding);
        }

        Pictures.Dispose();
    }
}
