/*
 * Checks how raylib's key codes become the game's own keys, first without a modifier and then with
 * Shift held. Both theories call the static Keyboard.ToKey directly, so no window has to be open
 * and no state passes between cases.
 */
using Raylib_cs;
using Vantor.Desktop.Input;
using Vantor.Engine;

namespace Vantor.Tests.Desktop;

public sealed class KeyboardTests
{
    /// <summary>
    /// Two raylib keys may share one game key: Enter and KpEnter both give Key.Enter. A and F2
    /// expect null, so a key without a mapping must give no key at all.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Tab, Key.Tab)]
    [InlineData(KeyboardKey.PageUp, Key.PageUp)]
    [InlineData(KeyboardKey.PageDown, Key.PageDown)]
    [InlineData(KeyboardKey.Home, Key.Home)]
    [InlineData(KeyboardKey.End, Key.End)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.H, Key.H)]
    [InlineData(KeyboardKey.P, Key.P)]
    [InlineData(KeyboardKey.N, Key.N)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.A, null)]
    [InlineData(KeyboardKey.F2, null)]
    public void The_game_gets_its_navigation_and_shortcut_keys_only(KeyboardKey raylibKey, Key? gameKey) => Assert.Equal(gameKey, Keyboard.ToKey(raylibKey));

    /// <summary>
    /// Shift changes Tab to BackTab, while Enter and Escape must come through as they do without
    /// it.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Tab, Key.BackTab)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    public void Shift_turns_tab_into_back_tab_only(KeyboardKey raylibKey, Key? gameKey) => Assert.Equal(gameKey, Keyboard.ToKey(raylibKey, shift: true));
}
