using Raylib_cs;
using Vantor.Engine;

namespace Vantor.Desktop.Input;

/// <summary>
/// The gamepads raylib sees (any of the first four, together): D-pad and left stick as the arrows,
/// A, B, Start and Y, turned into presses by <see cref="PadKeys"/>. Raylib's own poll keeps the
/// pads' state and notices a pad plugged in or out (on Linux through its watch on /dev/input); this
/// only reads what the last poll left, so with no pad it costs four flag reads per poll. A pad
/// counts only while the window has the focus, as the keyboard does.
/// </summary>
internal sealed class Gamepads
{
    private const int Slots = 4;

    private readonly PadKeys keys = new();
    private readonly uint[] sticks = new uint[Slots];
    private bool listening;

    /// <summary>Whether a pad was present at the last read: the loop then wakes often enough to read it.</summary>
    public bool Present { get; private set; }

    /// <summary>Reads the pads after a poll; true when a button made a press.</summary>
    public bool Read(double now, Action<PadButton> press)
    {
        var present = false;
        uint held = 0;
        for (var pad = 0; pad < Slots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                sticks[pad] = 0;
                continue;
            }

            present = true;
            held |= Held(pad);
        }

        Present = present;
        var listen = present && Raylib.IsWindowFocused();
        if (listen != listening)
        {
            // A pad that appears, or a window that comes back, starts from the buttons held then.
            listening = listen;
            keys.Reset(held);
            return false;
        }

        if (!listen)
        {
            return false;
        }

        var pressed = false;
        keys.Update(now, held, b =>
        {
            pressed = true;
            press(b);
        });
        return pressed;
    }

    private uint Held(int pad)
    {
        var held = sticks[pad] = PadKeys.Stick(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
            sticks[pad]);
        Add(ref held, pad, GamepadButton.LeftFaceUp, PadButton.Up);
        Add(ref held, pad, GamepadButton.LeftFaceDown, PadButton.Down);
        Add(ref held, pad, GamepadButton.LeftFaceLeft, PadButton.Left);
        Add(ref held, pad, GamepadButton.LeftFaceRight, PadButton.Right);
        Add(ref held, pad, GamepadButton.RightFaceDown, PadButton.A);
        Add(ref held, pad, GamepadButton.RightFaceRight, PadButton.B);
        Add(ref held, pad, GamepadButton.MiddleRight, PadButton.Start);
        Add(ref held, pad, GamepadButton.RightFaceUp, PadButton.Y);
        return held;
    }

    private static void Add(ref uint held, int pad, GamepadButton button, PadButton meaning)
    {
        if (Raylib.IsGamepadButtonDown(pad, button))
        {
            held |= PadKeys.Bit(meaning);
        }
    }
}
