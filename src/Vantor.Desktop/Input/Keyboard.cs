using Raylib_cs;
using Vantor.Engine;

namespace Vantor.Desktop.Input;

/// <summary>
/// Keys pressed in the window that the game reacts to, waiting for the next frame: the arrows,
/// Tab and Page Up/Down (also repeating while held), Shift+Tab, Home, End, Enter (and the
/// keypad's), Space, and the shortcuts Escape, H, P, N and F1. They reach the game through
/// <see cref="InputRouter.KeyDown"/>, so behaviours get them in the frame's input step. Window keys
/// (Alt+Enter, F11) are the host's own; Escape never closes the window.
/// </summary>
public sealed class Keyboard
{
    private readonly Queue<Key> pressed = new();

    public bool HasKeys => pressed.Count > 0;

    /// <summary>The game's key for a raylib key, or null for keys the game ignores.</summary>
    public static Key? ToKey(KeyboardKey key, bool shift = false) => key switch
    {
        KeyboardKey.Tab => shift ? Key.BackTab : Key.Tab,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.H => Key.H,
        KeyboardKey.P => Key.P,
        KeyboardKey.N => Key.N,
        KeyboardKey.F1 => Key.F1,
        _ => null,
    };

    /// <summary>Queues the key when the game reacts to it; true when it did.</summary>
    public bool Add(KeyboardKey key, bool shift = false)
    {
        if (ToKey(key, shift) is not { } k)
        {
            return false;
        }

        pressed.Enqueue(k);
        return true;
    }

    /// <summary>Queues a game key itself (a gamepad's button).</summary>
    public void Add(Key key) => pressed.Enqueue(key);

    /// <summary>Hands the waiting keys to the scene's input, oldest first.</summary>
    public void Flush(InputRouter input)
    {
        while (pressed.TryDequeue(out var key))
        {
            input.KeyDown(key);
        }
    }
}
