using Vantor.Engine;

namespace Vantor.Headless;

/// <summary>Keys, as the window sends them.</summary>
public sealed partial class HeadlessGame
{
    /// <summary>
    /// A key pressed in the window, dispatched in the next frame. When it presses the focused
    /// button, that button has acted before this returns; one still locked from its last press is
    /// waited for first, as a player waits, unless the game stands still.
    /// </summary>
    public void PressKey(Key key)
    {
        // A shortcut presses a button that need not have the focus: a press it starts is waited for as well.
        var resting = new List<(GameObject Button, int Presses)>();
        PressWhenReady(Query.FocusedButton, () =>
        {
            resting = Screens.Buttons.Select(b => b.Button).Where(b => !Query.Locked(b)).Select(b => (b, Query.Presses(b))).ToList();
            Scene.Input.KeyDown(key);
            Frames(1);
        });
        var started = resting.Where(r => Query.Locked(r.Button)).ToList();
        WaitWhile(() => started.Any(r => Query.PressUnder(r.Button, r.Presses)), PressLimitSeconds);
    }

    /// <summary>A gamepad button pressed: the key it stands for (see <see cref="PadButtons.ToKey"/>), as the window sends it.</summary>
    public void PressPad(PadButton button) => PressKey(button.ToKey());
}
