namespace Vantor.Engine.Services;

/// <summary>A sound the audio output can play, made from 16-bit mono PCM.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>The output's own handle for the loaded clip, set by <see cref="IAudioOutput.Load"/>.</summary>
    public object? Handle { get; set; }
}

/// <summary>The audio device: loads clips and plays them from the start.</summary>
public interface IAudioOutput
{
    /// <summary>False when no device could be opened; playing is then silent.</summary>
    bool IsReady { get; }

    /// <summary>Master volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    void Load(AudioClip clip);

    /// <summary>Starts the clip from its beginning, restarting it if it is still sounding.</summary>
    void Play(AudioClip clip);
}
