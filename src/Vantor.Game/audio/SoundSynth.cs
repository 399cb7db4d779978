namespace Vantor.Game.Audio;

/// <summary>
/// Makes the game's sound effects in code: 16-bit mono PCM at <see cref="SampleRate"/>.
/// Every clip rises from silence, decays and fades to silence, and peaks at or below -6 dBFS.
/// The same kind always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Seconds of the fade that closes every clip.</summary>
    private const float Release = 0.012f;

    private readonly record struct Partial(float Ratio, float Gain, float Decay);

    // Bright chime: near-harmonic partials, the upper ones dying fast.
    private static readonly Partial[] Chime =
    [
        new(1f, 1f, 0.18f), new(2f, 0.35f, 0.09f), new(3f, 0.12f, 0.05f), new(4.2f, 0.06f, 0.03f),
    ];

    // Hollow wooden tick: the inharmonic modes of a struck bar, all short.
    private static readonly Partial[] Wood =
    [
        new(1f, 1f, 0.028f), new(2.76f, 0.35f, 0.012f), new(5.4f, 0.1f, 0.006f),
    ];

    // Small glassy ping for the sparkle.
    private static readonly Partial[] Glass = [new(1f, 1f, 0.08f), new(2f, 0.18f, 0.04f)];

    // Soft mallet tone: fundamental with a little of the octave and twelfth.
    private static readonly Partial[] Mallet = [new(1f, 1f, 0.25f), new(2f, 0.4f, 0.12f), new(3f, 0.15f, 0.07f)];

    // Dull, rounded tone for the losing phrase.
    private static readonly Partial[] Muted = [new(1f, 1f, 0.2f), new(2f, 0.22f, 0.09f)];

    // Bell: long fundamental with inharmonic overtones.
    private static readonly Partial[] Bell =
    [
        new(1f, 1f, 0.3f), new(2f, 0.3f, 0.15f), new(2.76f, 0.2f, 0.09f), new(5.4f, 0.06f, 0.04f),
    ];

    /// <summary>The samples of one kind of effect, a new array on every call.</summary>
    public static short[] Make(TypeAudio type) => type switch
    {
        TypeAudio.SoundTrue => MakeTrue(),
        TypeAudio.SoundFalse => MakeFalse(),
        TypeAudio.SoundChoice => MakeChoice(),
        TypeAudio.SoundFind => MakeFind(),
        TypeAudio.SoundClick => MakeClick(),
        TypeAudio.SoundWin => MakeWin(),
        TypeAudio.SoundLose => MakeLose(),
        TypeAudio.SoundStar => MakeStar(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "There is no sound for this kind."),
    };

    /// <summary>Two rising chime notes, C6 then G6.</summary>
    private static short[] MakeTrue()
    {
        float[] buffer = Buffer(0.5f);
        AddNote(buffer, 0f, 1046.5f, 0.8f, 0.003f, Chime);
        AddNote(buffer, 0.09f, 1568f, 1f, 0.003f, Chime);
        return Finish(buffer, 0.5f);
    }

    /// <summary>A low buzz that sags in pitch and dies quickly.</summary>
    private static short[] MakeFalse()
    {
        float[] buffer = Buffer(0.25f);
        double phase = 0;
        int attack = (int)(0.006f * SampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float frequency = 160f * MathF.Pow(100f / 160f, t / 0.25f);
            float envelope = Attack(i, attack) * MathF.Exp(-t / 0.07f);
            float wave = MathF.Sin((float)phase)
                + 0.2f * MathF.Sin((float)(2 * phase))
                + 0.3f * MathF.Sin((float)(3 * phase))
                + 0.12f * MathF.Sin((float)(5 * phase));
            buffer[i] = envelope * wave;
            phase += 2 * Math.PI * frequency / SampleRate;
        }

        return Finish(buffer, 0.5f);
    }

    /// <summary>A short wooden pluck.</summary>
    private static short[] MakeChoice()
    {
        float[] buffer = Buffer(0.12f);
        AddNote(buffer, 0f, 740f, 1f, 0.0015f, Wood);
        return Finish(buffer, 0.42f);
    }

    /// <summary>Six quick glassy pings rising through a pentatonic scale.</summary>
    private static short[] MakeFind()
    {
        float[] buffer = Buffer(0.55f);
        float[] notes = [1318.5f, 1568f, 1760f, 2093f, 2349.3f, 2637f];
        for (int n = 0; n < notes.Length; n++)
        {
            AddNote(buffer, 0.05f * n, notes[n], 0.6f + 0.08f * n, 0.002f, Glass);
        }

        return Finish(buffer, 0.45f);
    }

    /// <summary>A tiny, very short click.</summary>
    private static short[] MakeClick()
    {
        float[] buffer = Buffer(0.05f);
        AddNote(buffer, 0f, 2400f, 1f, 0.0007f, [new(1f, 1f, 0.006f), new(0.5f, 0.5f, 0.008f)]);
        return Finish(buffer, 0.35f);
    }

    /// <summary>C major arpeggio, C5 E5 G5 C6, the last note ringing on.</summary>
    private static short[] MakeWin()
    {
        float[] buffer = Buffer(0.95f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int n = 0; n < notes.Length; n++)
        {
            AddNote(buffer, 0.09f * n, notes[n], n == notes.Length - 1 ? 1f : 0.75f, 0.004f, Mallet);
        }

        return Finish(buffer, 0.5f);
    }

    /// <summary>Three soft falling notes, G4 E-flat4 C4.</summary>
    private static short[] MakeLose()
    {
        float[] buffer = Buffer(0.6f);
        float[] notes = [392f, 311.13f, 261.63f];
        for (int n = 0; n < notes.Length; n++)
        {
            AddNote(buffer, 0.15f * n, notes[n], 1f - 0.08f * n, 0.008f, Muted);
        }

        return Finish(buffer, 0.5f);
    }

    /// <summary>One bell ping on F6.</summary>
    private static short[] MakeStar()
    {
        float[] buffer = Buffer(0.45f);
        AddNote(buffer, 0f, 1396.9f, 1f, 0.002f, Bell);
        return Finish(buffer, 0.45f);
    }

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>Raised-cosine rise over the first <paramref name="length"/> samples.</summary>
    private static float Attack(int index, int length) =>
        index >= length ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * index / length);

    /// <summary>Adds a decaying note that starts at <paramref name="start"/> seconds and rings to the end.</summary>
    private static void AddNote(float[] buffer, float start, float frequency, float gain, float attack, ReadOnlySpan<Partial> partials)
    {
        int first = (int)MathF.Round(start * SampleRate);
        int attackLength = Math.Max(1, (int)(attack * SampleRate));
        for (int i = first; i < buffer.Length; i++)
        {
            int k = i - first;
            float t = k / (float)SampleRate;
            float sum = 0f;
            foreach (Partial p in partials)
            {
                double angle = 2 * Math.PI * frequency * p.Ratio * k / SampleRate;
                sum += p.Gain * MathF.Exp(-t / p.Decay) * (float)Math.Sin(angle);
            }

            buffer[i] += gain * Attack(k, attackLength) * sum;
        }
    }

    /// <summary>Fades the tail to exact silence and scales the clip so its peak is <paramref name="peak"/> of full scale.</summary>
    private static short[] Finish(float[] buffer, float peak)
    {
        int fade = Math.Min(buffer.Length, (int)(Release * SampleRate));
        for (int k = 0; k < fade; k++)
        {
            buffer[buffer.Length - fade + k] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * k / (fade - 1));
        }

        float max = 0f;
        foreach (float v in buffer)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        float scale = max > 0f ? peak * short.MaxValue / max : 0f;
        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            samples[i] = (short)MathF.Round(buffer[i] * scale);
        }

        return samples;
    }
}
