using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;
using Vantor.Desktop.Native.Linux;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Audio;

/// <summary>
/// The sound device through raylib. When no device opens, one line goes to the log and every
/// call is a silent no-op, so the game runs on without sound. A device left silent for
/// <see cref="RestAfter"/> is stopped, so nothing wakes at rest; the next sound (or
/// <see cref="Open"/>, called at a press) starts it again.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly ILog log;
    private readonly List<LoadedSound> loaded = new();
    private readonly List<AudioClip> waiting = new();
    private float masterVolume = 1f;
    private readonly object gate = new();
    private readonly Timer restTimer;
    private bool opened;
    private bool ready;
    private bool resting;
    private long quietFrom;

    public RaylibAudioOutput(ILog log)
        : this(log, open: true)
    {
    }

    private RaylibAudioOutput(ILog log, bool open)
    {
        this.log = log;
        restTimer = new Timer(_ => Rest());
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

    /// <summary>How long the device runs on after the last sound has ended.</summary>
    public static TimeSpan RestAfter { get; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Whether the device is stopped for want of sound (it starts at the next).</summary>
    public bool IsResting
    {
        get
        {
            lock (gate)
            {
                return resting;
            }
        }
    }

    /// <summary>
    /// Opens the device (once) and loads the clips handed to <see cref="Load"/> before; a device at
    /// rest starts again, ready for the sound a press is likely to bring.
    /// </summary>
    public void Open()
    {
        if (opened)
        {
            lock (gate)
            {
                Wake(0);
            }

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
            lock (gate)
            {
                Wake(0);
            }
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

        lock (gate)
        {
            Wake(clip.Length);
            if (Raylib.IsSoundPlaying(entry.Sound))
            {
                Raylib.StopSound(entry.Sound);
            }

            Raylib.PlaySound(entry.Sound);
        }
    }

    // Starts a resting device and keeps it running until `seconds` from now plus the rest delay.
    private void Wake(double seconds)
    {
        if (!ready)
        {
            return;
        }

        if (resting)
        {
            resting = !DevicePause.Start();
        }

        var until = Stopwatch.GetTimestamp() + (long)((seconds + RestAfter.TotalSeconds) * Stopwatch.Frequency);
        if (until > quietFrom)
        {
            quietFrom = until;
            restTimer.Change(TimeSpan.FromSeconds(seconds) + RestAfter, Timeout.InfiniteTimeSpan);
        }
    }

    // On the timer's thread: stops the device once the last sound has had its time.
    private void Rest()
    {
        lock (gate)
        {
            if (!ready || resting)
            {
                return;
            }

            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), quietFrom);
            if (left > TimeSpan.Zero || loaded.Any(e => e.Valid && Raylib.IsSoundPlaying(e.Sound)))
            {
                restTimer.Change(left > TimeSpan.Zero ? left : RestAfter, Timeout.InfiniteTimeSpan);
                return;
            }

            resting = DevicePause.Stop();
        }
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
        restTimer.Dispose();
        lock (gate)
        {
            if (!ready)
            {
                return;
            }

            ready = false;
        }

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
