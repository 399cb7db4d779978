using System.Buffers.Binary;
using Raylib_cs;
using Vantor.Desktop.Native.Linux;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Audio;

/// <summary>
/// The sound device through raylib. When no device opens, one line goes to the log and every
/// call is a silent no-op, so the game runs on without sound.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly ILog log;
    private readonly List<LoadedSound> loaded = new();
    private readonly List<AudioClip> waiting = new();
    private float masterVolume = 1f;
    private bool opened;
    private bool ready;

    public RaylibAudioOutput(ILog log)
        : this(log, open: true)
    {
    }

    private RaylibAudioOutput(ILog log, bool open)
    {
        this.log = log;
        if (open)
        {
            Open();
        }
    }

    /// <summary>
    /// An output whose device opens at <see cref="Open"/> or at the first <see cref="Play"/>,
    /// whichever comes first: clips loaded before are kept and loaded then.
    /// </summary>
    public static RaylibAudioOutput Deferred(ILog log) => new(log, open: false);

    /// <summary>Opens the device (once) and loads the clips handed to <see cref="Load"/> before.</summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }

        opened = true;
        try
        {
            // The audio library's own warnings would come before ours and say less: only ours is shown.
            NativeStart.SoundOpening();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }

            ready = Raylib.IsAudioDeviceReady();
            if (!ready)
            {
                log.Line("No sound device could be opened: the game runs without sound.");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
            log.Line($"The sound library could not be loaded ({e.Message}): the game runs without sound.");
        }

        if (ready)
        {
            Raylib.SetMasterVolume(masterVolume);
        }

        foreach (var clip in waiting)
        {
            Load(clip);
        }

        waiting.Clear();
    }

    public bool IsReady => ready;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (ready)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!opened)
        {
            waiting.Add(clip);
            return;
        }

        if (!ready || (clip.Handle is LoadedSound own && own.Owner == this))
        {
            return;
        }

        var entry = new LoadedSound(this);
        var wave = Raylib.LoadWaveFromMemory(".wav", ToWav(clip.Samples, clip.SampleRate));
        if (Raylib.IsWaveValid(wave))
        {
            entry.Sound = Raylib.LoadSoundFromWave(wave);
            entry.Valid = Raylib.IsSoundValid(entry.Sound);
            Raylib.UnloadWave(wave);
        }

        if (!entry.Valid)
        {
            log.Line($"The sound '{clip.Name}' could not be loaded ({clip.Samples.Length} samples at {clip.SampleRate} Hz): it stays silent.");
        }

        loaded.Add(entry);
        clip.Handle = entry;
    }

    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Open();
        if (!ready)
        {
            return;
        }

        Load(clip);
        var entry = (LoadedSound)clip.Handle!;
        if (!entry.Valid)
        {
            return;
        }

        if (Raylib.IsSoundPlaying(entry.Sound))
        {
            Raylib.StopSound(entry.Sound);
        }

        Raylib.PlaySound(entry.Sound);
    }

    /// <summary>Waits until no sound plays any more, at most <paramref name="limit"/>.</summary>
    public void WaitUntilQuiet(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (ready && DateTime.UtcNow < end && loaded.Any(e => e.Valid && Raylib.IsSoundPlaying(e.Sound)))
        {
            Thread.Sleep(10);
        }
    }

    /// <summary>Unloads every sound and closes the device.</summary>
    public void Dispose()
    {
        opened = true;
        waiting.Clear();
        if (!ready)
        {
            return;
        }

        ready = false;
        foreach (var entry in loaded)
        {
            if (entry.Valid)
            {
                Raylib.UnloadSound(entry.Sound);
                entry.Valid = false;
            }
        }

        loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A 44-byte RIFF/WAVE header followed by the samples as 16-bit little-endian mono PCM.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate)
    {
        const int HeaderSize = 44;
        int dataSize = samples.Length * sizeof(short);
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], samples[i]);
        }

        return bytes;
    }

    private sealed class LoadedSound(RaylibAudioOutput owner)
    {
        public RaylibAudioOutput Owner { get; } = owner;
        public Sound Sound { get; set; }
        public bool Valid { get; set; }
    }
}
