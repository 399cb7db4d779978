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

    /// <summary>Pause in a level, cancel a question, back from the level table.</summary>
    Escape,

    /// <summary>The hint shortcut.</summary>
    H,

    /// <summary>The pause shortcut (pause or resume).</summary>
    P,

    /// <summary>The New shortcut.</summary>
    N,

    /// <summary>The list of controls.</summary>
    F1,
}
