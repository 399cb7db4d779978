namespace Vantor.Engine;

/// <summary>The gamepad buttons the game answers to, each standing for one of its keys.</summary>
public enum PadButton
{
    /// <summary>The D-pad (or the stick) up: the Up arrow.</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>The bottom face button: Enter.</summary>
    A,

    /// <summary>The right face button: Escape.</summary>
    B,

    /// <summary>Start: pause or resume (P).</summary>
    Start,

    /// <summary>The top face button: hint (H).</summary>
    Y,
}
