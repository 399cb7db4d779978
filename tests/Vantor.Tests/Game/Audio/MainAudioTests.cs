/*
 * Checks how MainAudio maps sound kinds to audio sources, and how it handles muting, bad clip
 * lists and a change of scene. Most tests build it with AudioSetup.Build on the fixture's scene,
 * then read what the recording output was asked to load and play. MainAudio.Main is static state,
 * so the fixture has to exist before Build is called: creating a fixture clears it.
 */
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Audio;
using Vantor.Game.SceneSetup;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Audio;

public sealed class MainAudioTests
{
    private readonly EngineFixture fixture = new();

    private RecordingAudioOutput Output => (RecordingAudioOutput)fixture.Scene.Services.Audio;

    [Fact]
    public void Every_kind_plays_its_own_clip_through_its_own_source()
    {
        var audio = AudioSetup.Build();

        Assert.Same(audio, MainAudio.Main);
        Assert.Empty(Output.Plays);
        Assert.Equal(8, audio.sound.Length);
        // No two kinds share a source, so starting one kind does not restart another's.
        Assert.Equal(8, audio.sound.Distinct().Count());
        Assert.All(audio.sound, s => Assert.False(s.PlayOnAwake));
        Assert.Equal(audio.sound, audio.GameObject.Components.OfType<AudioSource>());

        var kinds = Enum.GetValues<TypeAudio>();
        foreach (var kind in kinds)
        {
            audio.PlaySound(kind);
            // The output records clips by name, so this holds only if the clip carries the name of
            // its kind.
            Assert.Equal(kind.ToString(), Output.Played[^1]);
            Assert.NotEmpty(audio.audioDict[kind].Clip!.Samples);
        }

        // A hint: the sparkle, then the pick sound once per lit tile, the second restarting the first.
        audio.PlaySound(TypeAudio.SoundFind);
        audio.PlaySound(TypeAudio.SoundChoice);
        audio.PlaySound(TypeAudio.SoundChoice);
        Assert.Equal(kinds.Select(k => k.ToString()).Concat(["SoundFind", "SoundChoice", "SoundChoice"]), Output.Played);

        // Each clip is loaded once, at build, however often it plays.
        Assert.Equal(kinds.Select(k => k.ToString()), Output.Loaded);
    }

    [Fact]
    public void Sound_off_lowers_the_master_volume_but_effects_still_start()
    {
        var audio = AudioSetup.Build();
        Assert.Equal(1f, Output.MasterVolume);

        // The argument says whether sound is on: false drops the master volume to 0 and true
        // restores it to 1.
        audio.MuteSound(false);
        audio.PlaySound(TypeAudio.SoundWin);
        audio.MuteSound(true);
        audio.PlaySound(TypeAudio.SoundStar);

        Assert.Equal(
            new RecordingAudioOutput.PlayedClip[] { new("SoundWin", 0f), new("SoundStar", 1f) },
            Output.Plays);
        Assert.Equal(1f, Output.MasterVolume);
    }

    [Fact]
    public void A_muted_MainAudio_plays_nothing()
    {
        var audio = AudioSetup.Build();
        // Unlike MuteSound, this flag stops PlaySound before anything reaches the output, so not
        // even a silent play is recorded.
        audio.isMute = true;

        foreach (var kind in Enum.GetValues<TypeAudio>())
        {
            audio.PlaySound(kind);
        }

        Assert.Empty(Output.Plays);
    }

    /// <summary>
    /// A row names the kind the error must mention, then the list that causes it: SoundStar left
    /// out, SoundFind given twice, nothing at all, and SoundLose without a clip. For the empty list
    /// the error names SoundTrue.
    /// </summary>
    public static TheoryData<string, string[]> BadLists => new()
    {
        { "SoundStar", ["SoundTrue", "SoundFalse", "SoundChoice", "SoundFind", "SoundClick", "SoundWin", "SoundLose"] },
        { "SoundFind", ["SoundTrue", "SoundFalse", "SoundChoice", "SoundFind", "SoundClick", "SoundWin", "SoundLose", "SoundStar", "SoundFind"] },
        { "SoundTrue", [] },
        { "SoundLose", ["SoundTrue", "SoundFalse", "SoundChoice", "SoundFind", "SoundClick", "SoundWin", "SoundLose:noclip", "SoundStar"] },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_missing_doubled_or_empty_entry_is_a_scene_error_naming_the_kind(string named, string[] entries)
    {
        var list = entries.Select(e =>
        {
            // "SoundLose:noclip" gives the kind SoundLose and a null clip; an entry without the
            // suffix gets a tiny valid clip.
            var type = Enum.Parse<TypeAudio>(e.Split(':')[0]);
            var clip = e.EndsWith(":noclip", StringComparison.Ordinal) ? null! : new AudioClip(type.ToString(), [0, 1, 0], 44100);
            return new InputAudio(type, clip);
        }).ToArray();

        // The list is set before the component is added, because the check runs inside
        // AddComponent and throws from there.
        var error = Assert.Throws<InvalidOperationException>(
            () => new GameObject("MainAudio").AddComponent(new MainAudio { listInputAudio = list }));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Contains("listInputAudio", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_scene_forgets_the_previous_MainAudio()
    {
        AudioSetup.Build();

        // Creating the fixture is enough to clear the static instance that Build has just set.
        new EngineFixture();

        var error = Assert.Throws<InvalidOperationException>(() => MainAudio.Main);
        Assert.Contains("AudioSetup.Build", error.Message, StringComparison.Ordinal);
    }
}
