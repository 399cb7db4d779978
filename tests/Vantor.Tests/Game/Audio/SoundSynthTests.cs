/*
 * Checks the clips that SoundSynth.Make produces for each sound kind: length, peak level, quiet
 * ends, repeatability, and how far the kinds differ. The difference is measured by turning each
 * clip into a spectrum and comparing the spectra in pairs.
 */
using Vantor.Game.Audio;

namespace Vantor.Tests.Game.Audio;

public sealed class SoundSynthTests
{
    private const int FullScale = 32768;

    public static TheoryData<TypeAudio> Kinds => new(Enum.GetValues<TypeAudio>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_is_short_unclipped_and_fades_in_and_out(TypeAudio kind)
    {
        short[] samples = SoundSynth.Make(kind);

        double seconds = samples.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.04, kind == TypeAudio.SoundWin ? 1.0 : 0.6);

        // Widened to int first, because Math.Abs on the short value -32768 would overflow and
        // throw.
        int peak = samples.Max(s => Math.Abs((int)s));
        double peakDb = 20 * Math.Log10(peak / (double)FullScale);
        // A peak at half of full scale, 16384, is -6.02 dB and just passes; the lower limit is a
        // peak of about 8231.
        Assert.InRange(peakDb, -12.0, -5.99);

        // No step at either end: the first and last few samples stay near silence.
        Assert.All(samples.Take(8), s => Assert.InRange(Math.Abs((int)s), 0, peak / 4));
        // The tail limit is fixed at 32768 / 200 = 163, while the limit at the start depends on
        // the clip's own peak.
        Assert.All(samples.TakeLast(8), s => Assert.InRange(Math.Abs((int)s), 0, FullScale / 200));
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);

        Assert.Equal(samples, SoundSynth.Make(kind));
    }

    [Fact]
    public void The_kinds_sound_different_from_each_other()
    {
        var kinds = Enum.GetValues<TypeAudio>();
        var spectra = kinds.ToDictionary(k => k, k => Spectrum(SoundSynth.Make(k)));

        foreach (var a in kinds)
        {
            // Takes each pair once and never compares a kind with itself, which would give 1.
            foreach (var b in kinds.Where(b => b > a))
            {
                double similarity = Cosine(spectra[a], spectra[b]);
                Assert.True(similarity < 0.6, $"{a} and {b} have nearly the same spectrum (cosine {similarity:F2})");
            }
        }
    }

    [Fact]
    public void An_unknown_kind_is_refused()
    {
        // C# does not check the cast, so Make receives a value that names no kind and must refuse
        // it itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Make((TypeAudio)8));
    }

    /// <summary>Magnitudes at 40 Hz to 8 kHz in 20 Hz steps (Goertzel over the whole clip).</summary>
    private static double[] Spectrum(short[] samples)
    {
        var magnitudes = new double[400];
        for (int bin = 0; bin < magnitudes.Length; bin++)
        {
            // Bin 0 stands for 40 Hz and bin 399 for 40 + 20 * 399 = 8020 Hz.
            double coefficient = 2 * Math.Cos(2 * Math.PI * (40 + 20 * bin) / SoundSynth.SampleRate);
            double s1 = 0, s2 = 0;
            foreach (short sample in samples)
            {
                double s0 = sample + coefficient * s1 - s2;
                s2 = s1;
                s1 = s0;
            }

            // Rounding can push the squared magnitude slightly below zero, and the square root
            // would then be NaN.
            magnitudes[bin] = Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - coefficient * s1 * s2));
        }

        return magnitudes;
    }

    private static double Cosine(double[] x, double[] y)
    {
        double dot = 0, nx = 0, ny = 0;
        for (int i = 0; i < x.Length; i++)
        {
            dot += x[i] * y[i];
            nx += x[i] * x[i];
            ny += y[i] * y[i];
        }

        // Dividing by both lengths cancels loudness, so a quieter copy of a sound still scores 1.
        // A silent clip would give NaN, which also fails the caller's test.
        return dot / Math.Sqrt(nx * ny);
    }
}
