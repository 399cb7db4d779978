namespace Vantor.Engine;

/// <summary>What each gamepad button does: the key it stands for, so pad and keyboard reach the same actions.</summary>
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
