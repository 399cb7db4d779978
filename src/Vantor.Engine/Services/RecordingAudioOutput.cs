namespace Vantor.Engine.Services;

/// <summary>An audio output for tests and headless runs: records what was played, sounds nothing.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>One call of <see cref="Play"/>: the clip's name and the master volume at that moment.</summary>
    public readonly record struct PlayedClip(string Name, float MasterVolume);

    /// <summary>Whether the output pretends to have a device. Calls are recorded either way.</summary>
    public bool IsReady { get; set; } = true;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every played clip, in order.</summary>
    public List<PlayedClip> Plays { get; } = new();

    /// <summary>Names of the clips loaded, in order.</summary>
    public List<string> Loaded { get; } = new();

    /// <summary>The names of the played clips, in order.</summary>
    public IReadOnlyList<string> Played => Plays.Select(p => p.Name).ToList();

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Handle is not null)
        {
            return;
        }

        clip.Handle = this;
        Loaded.Add(clip.Name);
    }

    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Plays.Add(new PlayedClip(clip.Name, MasterVolume));
    }

    public void Clear()
    {
        Plays.Clear();
        Loaded.Clear();
    }
}
