namespace Vantor.Engine;

/// <summary>What each gamepad button does: the key it stands for, so pad and keyboard reach the same actions.</summary>
public static class PadButtons
{
    public static Key ToKey(PadButton button) => button switch
    {
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.Start => Key.P,
        _ => Key.H,
    };
}
