using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Audio;

namespace Vantor.Game.SceneSetup;

/// <summary>Builds the scene object that owns the sound effects.</summary>
public static class AudioSetup
{
    public const string ObjectName = "MainAudio";

    /// <summary>
    /// Creates the "MainAudio" object in the current scene with one synthesised clip per kind,
    /// loaded into the scene's audio output, and returns its <see cref="MainAudio"/>.
    /// </summary>
    public static MainAudio Build()
    {
        var audio = Scene.Current.Services.Audio;
        var list = new InputAudio[SynthCache.Kinds.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var type = SynthCache.Kinds[i];
            var clip = new AudioClip(type.ToString(), SynthCache.Samples(type), SoundSynth.SampleRate);
            audio.Load(clip);
            list[i] = new InputAudio(type, clip);
        }

        var gameObject = new GameObject(ObjectName);
        return gameObject.AddComponent(new MainAudio { listInputAudio = list, isMute = false });
    }

    /// <summary>Makes the samples now (safe on any thread), so that <see cref="Build"/> only reads them.</summary>
    public static void Prepare() => SynthCache.Samples(SynthCache.Kinds[0]);

    /// <summary>The synthesised samples, made once per process: they never change and are only read.</summary>
    private static class SynthCache
    {
        public static readonly TypeAudio[] Kinds = Enum.GetValues<TypeAudio>();

        private static readonly short[][] Made = Kinds.Select(SoundSynth.Make).ToArray();

        public static short[] Samples(TypeAudio type) => Made[(int)type];
    }
}
