using Raylib_cs;
using Vantor.Desktop.Input;
using Vantor.Engine;

namespace Vantor.Tests.Desktop;

public sealed class KeyboardTests
{
    [Theory]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Down, Key.Down)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Escape, null)]
    [InlineData(KeyboardKey.A, null)]
    public void The_game_gets_arrows_enter_and_space_only(KeyboardKey raylibKey, Key? gameKey) => Assert.Equal(gameKey, Keyboard.ToKey(raylibKey));
}
