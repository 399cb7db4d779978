using Vantor.Engine;
using Vantor.Game.Screens;

namespace Vantor.Desktop.Headless;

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
        var effect = FocusScope.Current(Scene)?.Focused?.GetComponent<OnClickCanvasButton>();
        for (var i = 0; effect is { IsRunning: true } && Scene.Clock.TimeScale > 0 && i < 120; i++)
        {
            Frames(1);
        }

        var idle = effect is { IsRunning: false };
        var presses = effect?.Presses ?? 0;

        // A shortcut presses a button that need not have the focus: wait for that one as well.
        var resting = Screens.Buttons.Select(b => b.Button.GetComponent<OnClickCanvasButton>())
            .Where(e => e is { IsRunning: false })
            .Select(e => (Effect: e!, e!.Presses))
            .ToList();
        Scene.Input.KeyDown(key);
        Frames(1);
        for (var i = 0; idle && i < 30 && effect!.Presses == presses && effect.IsRunning; i++)
        {
            Frames(1);
        }

        var started = resting.Where(r => r.Effect.IsRunning).ToList();
        for (var i = 0; i < 30 && started.Any(r => r.Effect.Presses == r.Presses && r.Effect.IsRunning); i++)
        {
            Frames(1);
        }
    }
}
