using Vantor.Engine;

namespace Vantor.Desktop.Input;

/// <summary>
/// Turns the held state of the gamepad buttons into presses, as a keyboard would: a button
/// presses once when it goes down; a direction (D-pad or stick) presses when it goes down and
/// repeats while held, after <see cref="RepeatDelay"/> every <see cref="RepeatInterval"/>. One
/// direction acts at a time: the one pressed last. What is already held when a pad appears or
/// the window comes back does nothing until it is let go.
/// </summary>
public sealed class PadKeys
{
    public const double RepeatDelay = 0.4;
    public const double RepeatInterval = 0.1;

    /// <summary>How far the stick must lean (0..1) to count as a direction, and how far back to let go of it.</summary>
    public const float DeadZone = 0.5f;
    public const float Release = 0.3f;

    private const uint Directions = (1u << (int)PadButton.Up) | (1u << (int)PadButton.Down) | (1u << (int)PadButton.Left) | (1u << (int)PadButton.Right);

    private uint held;
    private uint ignored;
    private PadButton? direction;
    private double nextRepeat;

    /// <summary>The bit of a button in a held mask.</summary>
    public static uint Bit(PadButton button) => 1u << (int)button;

    /// <summary>
    /// The direction a stick at (x, y) stands for (y grows downwards), as a held mask: the axis it
    /// leans along most, beyond the dead zone; a direction it gave last time (<paramref name="before"/>)
    /// holds until it leans back under <see cref="Release"/>.
    /// </summary>
    public static uint Stick(float x, float y, uint before = 0)
    {
        var lean = Math.Max(Math.Abs(x), Math.Abs(y));
        if (float.IsNaN(lean) || lean < Release)
        {
            return 0;
        }

        var way = Math.Abs(x) >= Math.Abs(y)
            ? Bit(x > 0 ? PadButton.Right : PadButton.Left)
            : Bit(y > 0 ? PadButton.Down : PadButton.Up);
        return lean >= DeadZone || (before & way) != 0 ? way : 0;
    }

    /// <summary>Takes the buttons held now as they are, without pressing any (a pad appeared, or the window came back).</summary>
    public void Reset(uint nowHeld)
    {
        held = nowHeld;
        ignored = nowHeld;
        direction = null;
    }

    /// <summary>Compares the buttons held now with the last call's and reports the presses that makes, in button order.</summary>
    public void Update(double now, uint nowHeld, Action<PadButton> press)
    {
        ignored &= nowHeld;
        var live = nowHeld & ~ignored;
        var went = live & ~held;
        held = nowHeld;

        if (direction is { } d && (live & Bit(d)) == 0)
        {
            direction = null;
        }

        // Of directions that went down together (a diagonal), one acts: the last in button order.
        PadButton? newDirection = null;
        for (var b = PadButton.Up; b <= PadButton.Right; b++)
        {
            if ((went & Bit(b)) != 0)
            {
                newDirection = b;
            }
        }

        if (newDirection is { } nd)
        {
            direction = nd;
            nextRepeat = now + RepeatDelay;
            press(nd);
        }

        for (var b = PadButton.A; b <= PadButton.Y; b++)
        {
            if ((went & Bit(b)) != 0)
            {
                press(b);
            }
        }

        if (direction is null && (live & Directions) != 0)
        {
            // The last pressed was let go while another is still held: that one carries on, after a fresh delay.
            for (var b = PadButton.Up; b <= PadButton.Right; b++)
            {
                if ((live & Bit(b)) != 0)
                {
                    direction = b;
                    nextRepeat = now + RepeatDelay;
                    break;
                }
            }
        }

        if (newDirection is null && direction is { } repeat && now >= nextRepeat)
        {
            press(repeat);
            // A late poll gives one repeat, not a burst of the ones missed.
            nextRepeat = Math.Max(nextRepeat + RepeatInterval, now + (RepeatInterval / 2));
        }
    }
}
