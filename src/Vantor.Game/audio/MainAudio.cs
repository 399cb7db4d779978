using Vantor.Engine;

namespace Vantor.Game.Audio;

/// <summary>
/// Plays the game's sound effects by kind, one audio source per kind. Switching the sound off
/// only lowers the master volume: effects still start, silently.
/// </summary>
public sealed class MainAudio : Behaviour
{
    private static readonly SceneLocal<MainAudio?> main = new();

    /// <summary>The clips, one per kind; set with the scene before the component is added.</summary>
    public InputAudio[] listInputAudio = [];

    /// <summary>One source per entry of <see cref="listInputAudio"/>, in the same order.</summary>
    public AudioSource[] sound = [];

    public Dictionary<TypeAudio, AudioSource> audioDict = new();

    /// <summary>While true, no effect is played.</summary>
    public bool isMute;

    public static MainAudio Main =>
        main.Value ?? throw new InvalidOperationException("No MainAudio exists: the scene must be built with AudioSetup.Build().");

    public override void Awake()
    {
        AddComponienAudioSources();
        main.Value = this;
    }

    /// <summary>Starts the effect of that kind from its beginning.</summary>
    public void PlaySound(TypeAudio type)
    {
        if (isMute)
        {
            return;
        }

        audioDict[type].Play();
    }

    /// <summary>Sound on (<paramref name="bol"/> true) sets the master volume to 1, off sets it to 0.</summary>
    public void MuteSound(bool bol) => GameObject.Scene.Services.Audio.MasterVolume = bol ? 1f : 0f;

    private void AddComponienAudioSources()
    {
        CheckList();
        sound = new AudioSource[listInputAudio.Length];
        for (int i = 0; i < listInputAudio.Length; i++)
        {
            var entry = listInputAudio[i];
            var source = GameObject.AddComponent(new AudioSource { PlayOnAwake = false, Clip = entry.audioClip });
            sound[i] = source;
            audioDict[entry.type] = source;
        }
    }

    /// <summary>Every kind must have exactly one entry with a clip: anything else is an error in the scene set-up.</summary>
    private void CheckList()
    {
        if (listInputAudio is null)
        {
            throw new InvalidOperationException("MainAudio.listInputAudio is not set: give it one InputAudio per TypeAudio kind.");
        }

        var seen = new Dictionary<TypeAudio, int>();
        for (int i = 0; i < listInputAudio.Length; i++)
        {
            var entry = listInputAudio[i]
                ?? throw new InvalidOperationException($"MainAudio.listInputAudio[{i}] is null: give it an InputAudio.");
            if (!Enum.IsDefined(entry.type))
            {
                throw new InvalidOperationException($"MainAudio.listInputAudio[{i}] has the unknown kind {(int)entry.type}.");
            }

            if (entry.audioClip is null)
            {
                throw new InvalidOperationException($"MainAudio.listInputAudio[{i}] ({entry.type}) has no clip: give it an AudioClip.");
            }

            if (seen.TryGetValue(entry.type, out int first))
            {
                throw new InvalidOperationException(
                    $"MainAudio.listInputAudio names {entry.type} twice (entries {first} and {i}): keep one of them.");
            }

            seen[entry.type] = i;
        }

        foreach (var type in Enum.GetValues<TypeAudio>())
        {
            if (!seen.ContainsKey(type))
            {
                throw new InvalidOperationException($"MainAudio.listInputAudio has no clip for {type}: add an InputAudio for it.");
            }
        }
    }
}
