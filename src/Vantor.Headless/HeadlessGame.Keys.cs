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
    public void PressKey(Key key) => PressWhenReady(Query.FocusedButton, () =>
    {
        Scene.Input.KeyDown(key);
        Frames(1);
    });
}
