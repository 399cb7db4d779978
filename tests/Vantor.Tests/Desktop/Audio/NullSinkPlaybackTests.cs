using System.Globalization;
using Vantor.Desktop.Audio;
using Vantor.Game.Audio;

namespace Vantor.Tests.Desktop.Audio;

/// <summary>The real path: raylib plays a synthesised clip to a PulseAudio null sink, recorded from its monitor.</summary>
public sealed class NullSinkPlaybackTests : IDisposable, IClassFixture<SharedNullSink>
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-audio-").FullName;
    private readonly SharedNullSink shared;

    public NullSinkPlaybackTests(SharedNullSink shared) => this.shared = shared;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [PulseAudioFact]
    public void SoundTrue_reaches_the_sink_at_its_own_level_and_pitch()
    {
        var sink = shared.Sink;
        AudioProbeRun.Result? probe = null;

        short[] recorded = sink.Record(Path.Combine(folder, "true.raw"), () => probe = Probe(sink, "SoundTrue", "1"));

        Assert.True(probe!.ExitCode == 0, probe.ToString());
        Assert.Contains("ready=True", probe.Lines);
        Assert.Empty(probe.LogLines);

        int clipPeak = SoundSynth.Make(TypeAudio.SoundTrue).Max(s => Math.Abs((int)s));
        int peak = recorded.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, clipPeak / 2, clipPeak * 3 / 2);

        // The chime's two notes dominate a frequency the clip does not contain.
        double high = Energy(recorded, 1568), low = Energy(recorded, 1046.5), off = Energy(recorded, 700);
        Assert.True(high > 20 * off && low > 20 * off, $"1568 Hz {high:E2}, 1046.5 Hz {low:E2}, 700 Hz {off:E2}");
    }

    [PulseAudioFact]
    public void With_the_master_volume_at_zero_the_sink_stays_silent()
    {
        var sink = shared.Sink;
        AudioProbeRun.Result? probe = null;

        short[] recorded = sink.Record(Path.Combine(folder, "muted.raw"), () => probe = Probe(sink, "SoundWin", "0"));

        Assert.True(probe!.ExitCode == 0, probe.ToString());
        Assert.Contains("ready=True", probe.Lines);
        Assert.NotEmpty(recorded);
        Assert.InRange(recorded.Max(s => Math.Abs((int)s)), 0, 16);
    }

    [PulseAudioFact]
    public void Playing_a_clip_that_still_sounds_restarts_it()
    {
        var sink = shared.Sink;
        AudioProbeRun.Result? probe = null;
        const double Gap = 0.4;

        short[] recorded = sink.Record(
            Path.Combine(folder, "restart.raw"),
            () => probe = Probe(sink, "SoundWin", "1", "--repeat", "2", "--gap", "0.4"));

        Assert.True(probe!.ExitCode == 0, probe.ToString());
        double clip = SoundSynth.Make(TypeAudio.SoundWin).Length / (double)SoundSynth.SampleRate;
        double heard = AudibleSeconds(recorded);

        // Ignored, the second play would leave one clip's length; restarted, it adds the gap
        // (more on a loaded machine, where the probe's sleep may run long).
        Assert.InRange(heard, clip + Gap / 2, clip + Gap + 1.0);
    }

    [PulseAudioFact]
    public void A_device_stopped_at_rest_plays_the_next_sound_at_once()
    {
        var sink = shared.Sink;
        AudioProbeRun.Result? probe = null;
        double gap = RaylibAudioOutput.RestAfter.TotalSeconds + 1.5;

        short[] recorded = sink.Record(
            Path.Combine(folder, "rested.raw"),
            () => probe = Probe(sink, "SoundTrue", "1", "--repeat", "2", "--gap", gap.ToString(CultureInfo.InvariantCulture)));

        Assert.True(probe!.ExitCode == 0, probe.ToString());
        Assert.Contains("resting=True", probe.Lines);
        Assert.Empty(probe.LogLines);

        // Two onsets, the second a gap after the first: late by the device's start at most.
        var onsets = Onsets(recorded);
        Assert.True(onsets.Count == 2, $"onsets at {string.Join(", ", onsets)} s");
        Assert.InRange(onsets[1] - onsets[0], gap - 0.05, gap + 0.2);
    }

    private static AudioProbeRun.Result Probe(PulseNullSink sink, string kind, string volume, params string[] more) =>
        AudioProbeRun.Run(sink.ChildEnvironment.ToDictionary(e => e.Key, e => (string?)e.Value), [kind, "--volume", volume, .. more]);

    /// <summary>Seconds at which sound starts after at least half a second of silence (below -40 dBFS).</summary>
    private static List<double> Onsets(short[] samples)
    {
        var onsets = new List<double>();
        int lastLoud = int.MinValue / 2;
        for (int i = 0; i < samples.Length; i++)
        {
            if (Math.Abs((int)samples[i]) > 328)
            {
                if (i - lastLoud > PulseNullSink.RecordRate / 2)
                {
                    onsets.Add(i / (double)PulseNullSink.RecordRate);
                }

                lastLoud = i;
            }
        }

        return onsets;
    }

    /// <summary>Seconds from the first to the last sample above -40 dBFS.</summary>
    private static double AudibleSeconds(short[] samples)
    {
        int first = Array.FindIndex(samples, s => Math.Abs((int)s) > 328);
        int last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > 328);
        return first < 0 ? 0 : (last - first) / (double)PulseNullSink.RecordRate;
    }

    /// <summary>Goertzel power of one frequency over the whole recording.</summary>
    private static double Energy(short[] samples, double frequency)
    {
        double coefficient = 2 * Math.Cos(2 * Math.PI * frequency / PulseNullSink.RecordRate);
        double s1 = 0, s2 = 0;
        foreach (short sample in samples)
        {
            double s0 = sample + coefficient * s1 - s2;
            s2 = s1;
            s1 = s0;
        }

        return s1 * s1 + s2 * s2 - coefficient * s1 * s2;
    }
}
