using Vantor.Game.Platform;
using Vantor.Game.SceneSetup;
using Vantor.Headless;

namespace Vantor.Tests.Game.Platform;

/// <summary>A link no browser takes: the player sees a toast and finds the address on the clipboard.</summary>
public sealed class LinkTroubleTests
{
    [Theory]
    [InlineData("rate")]
    [InlineData("social")]
    [InlineData("more")]
    public void A_link_button_with_no_browser_copies_the_address_and_says_so(string button)
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Platform.Links.Fails = true;
        game.Frames(1);
        Assert.True(game.Press(button));
        game.Frames(1);

        var url = Assert.Single(game.Platform.Links.Opened);
        Assert.Equal(url, game.Platform.Clipboard.Text);
        Assert.Equal(PlatformSetup.LinkFailed, Assert.Single(game.Platform.Toast.Toasts).Text);
    }

    [Fact]
    public void A_failure_reported_late_from_another_thread_still_reaches_the_player_and_a_link_that_opens_says_nothing()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);
        Assert.True(game.Press("rate"));
        game.Wait(1);
        Assert.Empty(game.Platform.Toast.Toasts);
        Assert.Equal("", game.Platform.Clipboard.Text);

        var url = game.Platform.Links.Last!;
        var trouble = LinkTrouble.Main!;
        var other = new Thread(() => trouble.Report(url));
        other.Start();
        other.Join();
        game.Wait(0.3);
        Assert.Equal(url, game.Platform.Clipboard.Text);
        Assert.Single(game.Platform.Toast.Toasts);
    }
}
