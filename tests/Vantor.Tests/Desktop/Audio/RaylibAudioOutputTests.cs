/*
 * Checks the raylib sound output both with and without a working device, since a test machine may
 * have either. The tests open the output at once, open it late through Deferred, or run the audio
 * probe with its sound servers out of reach, and they read the outcome from IsReady, the clip's
 * Handle and the lines in a RecordingLog. They share one xunit collection, which keeps them from
 * running in parallel with each other.
 */
using Vantor.Desktop.Audio;
using Vantor.Engine.Services;
using Vantor.Game.Audio;

namespace Vantor.Tests.Desktop.Audio;

/// <summary>raylib keeps one audio device per process: these tests run one at a time (beside the others, which never open it in this process).</summary>
[CollectionDefinition(Name)]
public sealed class RaylibAudioCollection
{
    public const string Name = "raylib audio";
}

[Collection(RaylibAudioCollection.Name)]
public sealed class RaylibAudioOutputTests
{
    /// <summary>
    /// Builds a new synthesised clip on each call, so a Handle set in one test is not seen by the
    /// next.
    /// </summary>
    private static AudioClip Clip(TypeAudio kind) => new(kind.ToString(), SoundSynth.Make(kind), SoundSynth.SampleRate);

    [Fact]
    public void In_this_process_the_output_opens_or_logs_one_line_and_goes_on_silently()
    {
        var log = new RecordingLog();
        using (var output = new RaylibAudioOutput(log))
        {
            // This machine has no sound card; one with a device takes the other branch.
            Assert.Equal(output.IsReady ? 0 : 1, log.Lines.Count);
            var clip = Clip(TypeAudio.SoundClick);
            output.Load(clip);
            output.Play(clip);
            output.Play(clip);
            output.MasterVolume = 0f;
            Assert.Equal(0f, output.MasterVolume);
            output.MasterVolume = 3f;
            Assert.Equal(1f, output.MasterVolume);
            // The output is closed here and again by the using, so Dispose must bear a second
            // call, and the Play after it must not throw.
            output.Dispose();
            output.Play(clip);
        }

        Assert.True(log.Lines.Count <= 1, string.Join("\n", log.Lines));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deferred_output_keeps_clips_until_it_opens_or_first_plays_and_then_loads_them(bool byPlay)
    {
        var log = new RecordingLog();
        using var output = RaylibAudioOutput.Deferred(log);
        var clip = Clip(TypeAudio.SoundTrue);
        // Set before any device is open; the value must survive the opening, as the check after
        // Open shows.
        output.MasterVolume = 0.25f;
        output.Load(clip);
        Assert.False(output.IsReady);
        Assert.Null(clip.Handle);
        Assert.Empty(log.Lines);

        if (byPlay)
        {
            output.Play(clip);
        }

        // When Play came first, this is a second request to open. Without a device it must not log
        // again: Play, Open and the later Play still leave one line.
        output.Open();
        Assert.Equal(0.25f, output.MasterVolume);
        if (output.IsReady)
        {
            Assert.NotNull(clip.Handle);
            Assert.Empty(log.Lines);
        }
        else
        {
            // No device on this machine: its one line, once, and the clip stays unloaded and silent.
            output.Play(clip);
            Assert.Single(log.Lines);
        }
    }

    [Fact]
    public void A_deferred_output_closed_before_it_opened_never_opens()
    {
        var log = new RecordingLog();
        var output = RaylibAudioOutput.Deferred(log);
        output.Load(Clip(TypeAudio.SoundClick));
        output.Dispose();
        output.Open();
        Assert.False(output.IsReady);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Without_any_sound_device_the_probe_logs_one_line_and_finishes()
    {
        // An empty ALSA configuration and a PulseAudio socket that does not exist leave no device
        // to find, even on a machine that has one.
        string emptyAlsaConfig = Path.GetTempFileName();
        try
        {
            var result = AudioProbeRun.Run(
                new Dictionary<string, string?>
                {
                    ["PULSE_SERVER"] = "unix:/nonexistent/vantor/pulse/native",
                    ["ALSA_CONFIG_PATH"] = emptyAlsaConfig,
                    ["XDG_RUNTIME_DIR"] = null,
                },
                "SoundTrue");

            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("ready=False", result.Lines);
            Assert.Equal("done", result.Lines[^1]);
            var line = Assert.Single(result.LogLines);
            Assert.Contains("without sound", line, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(emptyAlsaConfig);
        }
    }
}
