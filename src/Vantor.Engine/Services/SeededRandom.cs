/*
 * Expands one seed through SplitMix into four state words, which Next scrambles and advances on
 * each draw. Range and Value both draw from that shared state, so the order of calls decides the
 * numbers each one gets.
 */
namespace Vantor.Engine.Services;

/// <summary>
/// A small, fast generator (xoshiro128**) seeded by one integer: the same seed gives the same
/// numbers on every machine and .NET version.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public SeededRandom(long seed)
    {
        var x = (ulong)seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        // An all-zero state would make Next return 0 forever.
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // The subtraction may wrap, but the cast still gives the true span: int.MinValue to
        // int.MaxValue wraps to -1, read as 4294967295.
        var span = (uint)(max - min);
        // Lemire's unbiased bounded draw.
        var m = (ulong)Next() * span;
        var low = (uint)m;
        if (low < span)
        {
            // This is 2^32 mod span, 4 for a span of 6; redrawing when low is below it leaves each
            // result equally many draws.
            var threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)Next() * span;
                low = (uint)m;
            }
        }

        return min + (int)(m >> 32);
    }

    /// <summary>
    /// The top 24 bits fit a float exactly, and dividing by 2^24 - 1 makes 1 reachable.
    /// </summary>
    public float Value() => (Next() >> 8) / (float)((1 << 24) - 1);

    private uint Next()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
