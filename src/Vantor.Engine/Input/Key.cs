namespace Vantor.Engine;

/// <summary>The keys the game reacts to.</summary>
public enum Key
{
    Up,
    Down,
    Left,
    Right,
    Enter,
    Space,
    Tab,

    /// <summary>Shift+Tab.</summary>
    BackTab,
    PageUp,
    PageDown,
    Home,
    End,
}
