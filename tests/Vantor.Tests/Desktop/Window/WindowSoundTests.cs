using Vantor.Game.Audio;
using Vantor.Tests.Desktop.Audio;

namespace Vantor.Tests.Desktop.Window;

/// <summary>A match played in the real window, heard on a PulseAudio null sink started by the test.</summary>
public sealed class WindowSoundTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-window-sound-").FullName;

    public WindowSoundTests(XvfbDisplay display) => this.display = display;

    [WindowSoundFact]
    public void A_match_in_the_window_sounds_on_the_sink()
    {
        var script = Path.Combine(folder, "match.txt");
        File.WriteAllLines(script, ["start", "load 8 " + GameScreenshotTests.Level8, "tap 4 4", "tap 4 6", "wait 0.5", "print sounds"]);
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        using var sink = PulseNullSink.Start();
        var environment = sink.ChildEnvironment.ToDictionary(e => e.Key, e => (string?)e.Value);
        environment["DISPLAY"] = display.Name;
        VantorProcess? run = null;

        var recorded = sink.Record(
            Path.Combine(folder, "match.raw"),
            () => run = VantorProcess.Run(environment, "--script", script, "--window", "--seed", "5", "--data-dir", data));

        using (run)
        {
            Assert.True(run!.ExitCode == 0, run.ToString());
            Assert.Contains("sounds SoundChoice SoundChoice SoundTrue", run.Output);
            Assert.DoesNotContain("without sound", run.Output + run.Errors);

            // Above -40 dBFS for at least 50 ms in all: the two taps and the match were heard.
            var audible = recorded.Count(s => Math.Abs((int)s) > 328);
            Assert.True(
                audible >= PulseNullSink.RecordRate / 20,
                $"{audible} audible samples of {recorded.Length} (peak {recorded.Max(s => Math.Abs((int)s))}) on {PulseNullSink.MonitorSource}\n{run}\n{sink.DaemonOutput}");

            // The match's chime among the taps' knocks: take, from the clips themselves, a frequency
            // where the chime is strong and the knock next to silent; against the knock's strongest
            // frequency the recording must keep at least a tenth of the clips' ratio (a chime cut
            // short or missing keeps far less).
            var chime = SoundSynth.Make(TypeAudio.SoundTrue);
            var knock = SoundSynth.Make(TypeAudio.SoundChoice);
            var bins = Enumerable.Range(10, 390).Select(i => i * 10.0).ToList();
            double Clip(short[] clip, double f) => Energy(clip, f, SoundSynth.SampleRate);
            var chimePeak = bins.Max(f => Clip(chime, f));
            var knockPeak = bins.MaxBy(f => Clip(knock, f));
            var chimeOnly = bins.Where(f => Clip(chime, f) >= chimePeak / 100).MaxBy(f => Clip(chime, f) / (Clip(knock, f) + 1));
            var expected = Clip(chime, chimeOnly) / Clip(knock, knockPeak);
            var heard = Energy(recorded, chimeOnly, PulseNullSink.RecordRate) / Energy(recorded, knockPeak, PulseNullSink.RecordRate);
            Assert.True(heard >= expected * 0.1, $"at {chimeOnly} Hz against {knockPeak} Hz the recording has {heard:E2}, the clips {expected:E2}: the match's chime was not heard in full");
        }
    }

    /// <summary>Goertzel power of one frequency over the whole signal.</summary>
    private static double Energy(short[] samples, double frequency, int rate)
    {
        var coefficient = 2 * Math.Cos(2 * Math.PI * frequency / rate);
        double s1 = 0, s2 = 0;
        foreach (var sample in samples)
        {
            var s0 = sample + (coefficient * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        return (s1 * s1) + (s2 * s2) - (coefficient * s1 * s2);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A window test that also needs the PulseAudio null sink: skipped, with the reason, when either is missing.</summary>
public sealed class WindowSoundFactAttribute : FactAttribute
{
    public WindowSoundFactAttribute()
    {
        Skip = XvfbDisplay.MissingReason ?? PulseNullSink.MissingReason;
    }
}
