namespace Vantor.Engine.Services;

/// <summary>The services a scene runs with. Made only by <see cref="Build"/>.</summary>
public sealed class ServiceSet
{
    private ServiceSet(IPreferenceStore prefs, IAudioOutput audio, IPlatform platform, ILog log, IRandom random)
    {
        Prefs = prefs;
        Audio = audio;
        Platform = platform;
        Log = log;
        Random = random;
    }

    public IPreferenceStore Prefs { get; }
    public IAudioOutput Audio { get; }
    public IPlatform Platform { get; }
    public ILog Log { get; }
    public IRandom Random { get; }

    /// <summary>
    /// The one place a service set is made, for the game, the tests and the benchmarks alike:
    /// each part not given is the headless one (a memory store, recording audio, platform and
    /// log, a generator seeded with 1).
    /// </summary>
    public static ServiceSet Build(
        IPreferenceStore? prefs = null,
        IAudioOutput? audio = null,
        IPlatform? platform = null,
        ILog? log = null,
        IRandom? random = null) =>
        new(
            prefs ?? new MemoryPreferenceStore(),
            audio ?? new RecordingAudioOutput(),
            platform ?? new RecordingPlatform(),
            log ?? new RecordingLog(),
            random ?? new SeededRandom(1));
}
