using Vantor.Engine;

namespace Vantor.Desktop.Input;

/// <summary>
/// A gamepad's left stick as the arrows: a stick leant over its half-way mark gives the arrow
/// once, then repeats like a held key. The buttons map through <see cref="PadButtons"/>; the
/// window's poll feeds this raylib's readings.
/// </summary>
public sealed class Gamepad
{
    /// <summary>How far the stick must lean to count as an arrow, and how far back to let go.</summary>
    public const float Press = 0.5f;
    public const float Release = 0.3f;

    /// <summary>Seconds before a held stick repeats, and between repeats.</summary>
    public const double RepeatDelay = 0.4;
    public const double RepeatEvery = 0.15;

    private Key? held;
    private double nextRepeat;

    /// <summary>The arrow the stick gives now (x right, y down, each -1 to 1), or null: once when it leans over, then as repeats while held.</summary>
    public Key? Stick(float x, float y, double now)
    {
        var lean = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (held is { } key)
        {
            var still = lean >= Release && Direction(x, y) == key;
            if (!still)
            {
                held = null;
            }
            else if (now >= nextRepeat)
            {
                nextRepeat = now + RepeatEvery;
                return key;
            }
            else
            {
                return null;
            }
        }

        if (lean < Press)
        {
            return null;
        }

        held = Direction(x, y);
        nextRepeat = now + RepeatDelay;
        return held;
    }

    /// <summary>Forgets a held stick (the pad was unplugged).</summary>
    public void Reset() => held = null;

    private static Key Direction(float x, float y) =>
        MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? Key.Right : Key.Left) : (y > 0 ? Key.Down : Key.Up);
}
