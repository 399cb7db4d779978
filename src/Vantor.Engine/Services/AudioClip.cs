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
