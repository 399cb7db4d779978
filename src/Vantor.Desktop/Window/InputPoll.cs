using Raylib_cs;
using Vantor.Desktop.Input;
using Vantor.Desktop.Native.Linux;
using Vantor.Engine;

namespace Vantor.Desktop.Window;

/// <summary>
/// Reads what raylib's last poll brought: the pointer, the wheel, keys (with their repeats) and the
/// close button; holds them for the scene's next tick and says when the player was last active.
/// </summary>
internal sealed class InputPoll(Action onPlayerPress, Action onRedraw, WindowEventScan? events = null)
{
    private readonly List<(bool Down, System.Numerics.Vector2 At)> buttons = new();

    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.PageUp, KeyboardKey.PageDown];

    // Keys of the last poll, after any the window's start kept (see Early).
    private readonly List<HeldKey> keys = new();

    private bool cursorOnScreen;

    /// <summary>Keys pressed before the loop's first poll (while full screen settled): read first.</summary>
    public void Early(IEnumerable<HeldKey> pressed) => keys.AddRange(pressed);

    /// <summary>True while a gamepad is plugged in: the loop then polls often enough to see its buttons.</summary>
    public bool PadPresent => Pads.Present;

    public PointerTracker Pointer { get; } = new();

    /// <summary>The gamepads, read after every poll.</summary>
    public Gamepads Pads { get; } = new();

    /// <summary>The game's keys pressed in the window, handed to the scene's input at the next frame.</summary>
    public Keyboard Keyboard { get; } = new();

    /// <summary>Whether the window's close button was pressed.</summary>
    public bool CloseAsked { get; private set; }

    /// <summary>Until when (on the loop's clock) the player counts as engaged.</summary>
    public double EngagedUntil { get; private set; }

    /// <summary>Whether input waits for the scene's next tick.</summary>
    public bool HasEvents => Pointer.HasEvents || Keyboard.HasKeys;

    /// <summary>Polls the window's events (looking at them first, where they can be seen), then reads them.</summary>
    public void Poll(double now)
    {
        events?.Scan();
        Raylib.PollInputEvents();
        Read(now);
    }

    /// <summary>Hands what was read to the scene's input.</summary>
    public void Flush(Vantor.Engine.Scene scene)
    {
        Pointer.Flush(scene.Input, scene.Canvas);
        Keyboard.Flush(scene.Input);
    }

    // What the last poll brought: raylib's own poll inside EndDrawing counts too, so this also
    // runs after every drawn frame (its key queue and wheel are cleared at the next poll).
    public void Read(double now)
    {
        // Raylib clears the close flag at its next poll: a close seen by the poll inside
        // EndDrawing would be lost if only the loop's own poll were asked.
        CloseAsked |= Raylib.WindowShouldClose();
        if (events?.TakeExposed() == true)
        {
            onRedraw();
        }

        var before = Pointer.Pending.Count;
        var clicked = false;
        if (events is not null)
        {
            // Every press and release in the order they came; the state sampled below adds only
            // what they did not show (raylib's state at the end of the poll keeps neither of a pair).
            events.TakeButtons(buttons);
            foreach (var (pressedThen, at) in buttons)
            {
                Pointer.Edge(pressedThen, at);
                clicked |= pressedThen;
            }

            buttons.Clear();
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var wheel = Raylib.GetMouseWheelMove();
        var onScreen = Raylib.IsCursorOnScreen();

        // Raylib keeps the last place inside the window once the pointer has left it: what lit
        // under the pointer would stay lit. Off the window (and not dragging) it is nowhere on the canvas.
        Pointer.Sample(down, onScreen || down ? Raylib.GetMousePosition() : PointerTracker.Away, wheel);
        down |= clicked;
        var active = down || Pointer.Pending.Count != before || onScreen != cursorOnScreen;
        cursorOnScreen = onScreen;

        // A press, the wheel or a key is the player's; the pointer found over the window at the
        // start is not (its enter and first position arrive unasked).
        var pressed = down || wheel != 0;
        HeldKey.ReadInto(keys);
        foreach (var (key, shift, alt) in keys)
        {
            active = true;
            pressed = true;
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                WindowEvents.ToggleFullScreen();
                onRedraw();
            }
            else
            {
                Keyboard.Add(key, shift);
            }
        }

        keys.Clear();

        foreach (var held in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(held))
            {
                Keyboard.Add(held, HeldKey.ShiftDown());
                active = true;
            }
        }

        if (Pads.Read(now, b => Keyboard.Add(b.ToKey())))
        {
            active = true;
            pressed = true;
        }

        if (active)
        {
            EngagedUntil = now + FramePacer.EngagedSeconds;
        }

        if (pressed)
        {
            onPlayerPress();
        }
    }
}
