using System.Numerics;
using Vantor.Engine;

namespace Vantor.Desktop.Input;

/// <summary>
/// Turns polled mouse states into pointer events. The host hands over the presses and releases the
/// window's events show (<see cref="Edge"/>), then samples the state after every input poll; edges
/// also come from comparing the button state between samples, where no events can be seen. Events wait here until
/// the next frame; moves in a row collapse into the last one.
/// </summary>
public sealed class PointerTracker
{
    private readonly List<PointerSample> pending = new();
    private bool wasDown;
    private Vector2 last;
    private bool seen;

    public enum Kind
    {
        Down,
        Move,
        Up,
        Wheel,
    }

    /// <summary>One pointer event in screen pixels (origin top-left, y down).</summary>
    public readonly record struct PointerSample(Kind Kind, Vector2 Screen, float Wheel = 0);

    /// <summary>Where the pointer is taken to be while it is off the window: left of and above it.</summary>
    public static readonly Vector2 Away = new(-100000, -100000);

    public bool HasEvents => pending.Count > 0;
    public IReadOnlyList<PointerSample> Pending => pending;

    /// <summary>
    /// A press or release seen among the window's events, before the poll's state is sampled: one
    /// that the sampled state would miss (pressed and released within one poll) still counts once.
    /// </summary>
    public void Edge(bool down, Vector2 screen)
    {
        if (down == wasDown)
        {
            return;
        }

        Sample(down, screen, 0);
    }

    /// <summary>One poll's state: the primary button, the pointer position and the wheel turned since the last poll.</summary>
    public void Sample(bool down, Vector2 screen, float wheel)
    {
        if (!seen || screen != last)
        {
            if (seen)
            {
                if (pending.Count > 0 && pending[^1].Kind == Kind.Move)
                {
                    pending[^1] = new PointerSample(Kind.Move, screen);
                }
                else
                {
                    pending.Add(new PointerSample(Kind.Move, screen));
                }
            }

            last = screen;
            seen = true;
        }

        if (down != wasDown)
        {
            pending.Add(new PointerSample(down ? Kind.Down : Kind.Up, screen));
            wasDown = down;
        }

        if (wheel != 0)
        {
            pending.Add(new PointerSample(Kind.Wheel, screen, wheel));
        }
    }

    /// <summary>Hands the waiting events to the scene's input, converted to canvas units.</summary>
    public void Flush(InputRouter input, Canvas? canvas)
    {
        foreach (var e in pending)
        {
            var p = canvas?.ScreenToCanvas(e.Screen) ?? e.Screen;
            switch (e.Kind)
            {
                case Kind.Down:
                    input.PointerDown(p);
                    break;
                case Kind.Move:
                    input.PointerMove(p);
                    break;
                case Kind.Up:
                    input.PointerUp(p);
                    break;
                case Kind.Wheel:
                    input.Wheel(p, e.Wheel);
                    break;
            }
        }

        pending.Clear();
    }
}
