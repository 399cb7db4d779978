namespace Vantor.Engine;

/// <summary>
/// A tappable UI element: runs its tap handlers in order when tapped, or when it has the
/// keyboard focus of its <see cref="FocusScope"/> and Enter or Space is pressed.
/// </summary>
public sealed class UIButton : Behaviour
{
    public List<Action> OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Takes part in keyboard focus (Tab and the arrows reach it).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Runs the handlers, as a tap does (when interactable).</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }

        foreach (var handler in OnClick.ToArray())
        {
            handler();
        }
    }

    /// <summary>Taken when interactable; else it goes on to what holds the button.</summary>
    public override bool OnPointerClick()
    {
        if (!Interactable)
        {
            return false;
        }

        Click();
        return true;
    }
}
