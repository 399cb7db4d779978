namespace Vantor.Engine.Services;

/// <summary>
/// An audio output for tests and headless runs: records what was played, and sounds nothing
/// unless it is given a real output to pass every call on to.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly IAudioOutput? next;
    private bool isReady = true;
    private float masterVolume = 1f;

    public RecordingAudioOutput(IAudioOutput? next = null) => this.next = next;

    /// <summary>One call of <see cref="Play"/>: the clip's name and the master volume at that moment.</summary>
    public readonly record struct PlayedClip(string Name, float MasterVolume);

    /// <summary>Whether the output pretends to have a device. Calls are recorded either way.</summary>
    public bool IsReady
    {
        get => next?.IsReady ?? isReady;
        set => isReady = value;
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = value;
            if (next is not null)
            {
                next.MasterVolume = value;
            }
        }
    }

    /// <summary>Every played clip, in order.</summary>
    public List<PlayedClip> Plays { get; } = new();

    /// <summary>Names of the clips loaded, in order.</summary>
    public List<string> Loaded { get; } = new();

    /// <summary>The names of the played clips, in order.</summary>
    public IReadOnlyList<string> Played => Plays.Select(p => p.Name).ToList();

    public void Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (next is not null)
        {
            next.Load(clip);
            Loaded.Add(clip.Name);
            return;
        }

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
        next?.Play(clip);
    }

    public void Clear()
    {
        Plays.Clear();
        Loaded.Clear();
    }
}
