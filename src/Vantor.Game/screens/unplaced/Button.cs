namespace Vantor.Game.Screens.Unplaced;

/// <summary>A pressable 3-D object that only animates.</summary>
public sealed class Button : OnClickButton
{
    public override void ClickedButton()
    {
    }
}
