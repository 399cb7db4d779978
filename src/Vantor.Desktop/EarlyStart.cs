using Raylib_cs;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Storage;
using Vantor.Engine.Services;
using Vantor.Game.SceneSetup;

namespace Vantor.Desktop;

/// <summary>
/// The start-up work that needs no window, run on other threads while the window is created:
/// opening the progress store, opening the sound device and synthesising the sounds.
/// </summary>
public sealed class EarlyStart
{
    private readonly Task<SqlitePreferenceStore> store;
    private readonly Task<RaylibAudioOutput> audio;

    private EarlyStart(string? dataDir, ILog log)
    {
        store = Task.Run(() => new SqlitePreferenceStore(DataFolder.Prepare(dataDir), log));
        audio = Task.Run(() =>
        {
            QuietLog();
            return new RaylibAudioOutput(log);
        });
        Sounds = Task.Run(AudioSetup.Prepare);
    }

    /// <summary>Done when the sounds are made (a later scene build then only reads them).</summary>
    public Task Sounds { get; }

    public static EarlyStart Begin(string? dataDir, ILog log) => new(dataDir, log);

    /// <summary>The opened store; throws <see cref="StorageUnavailableException"/> when it cannot be used.</summary>
    public SqlitePreferenceStore Store() => store.GetAwaiter().GetResult();

    public RaylibAudioOutput Audio() => audio.GetAwaiter().GetResult();

    // Raylib prints its info lines on standard output unless told otherwise before it starts.
    private static void QuietLog()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }

    /// <summary>The sound output once its opening has ended, or null when it failed.</summary>
    public RaylibAudioOutput? OpenedAudio()
    {
        try
        {
            audio.Wait();
        }
        catch (AggregateException)
        {
        }

        return audio.IsCompletedSuccessfully ? audio.Result : null;
    }

    /// <summary>Waits for all of it and closes what opened (when no window could be had).</summary>
    public void Abandon(ILog log)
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

        RaylibHost.CloseAudio(OpenedAudio(), log);
    }
}
