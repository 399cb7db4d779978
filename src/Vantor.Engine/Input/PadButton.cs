namespace Vantor.Engine;

/// <summary>The gamepad buttons the game reacts to; the stick counts as the four directions.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
    Y,
}

/// <summary>What a pad button does: the key it stands for, so the pad reaches everything the keys do.</summary>
public static class PadButtons
{
    public static Key ToKey(this PadButton button) => button switch
    {
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.Start => Key.P,
        PadButton.Y => Key.H,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, null),
    };
}
