/*
 * Checks what happens when an address cannot be opened: LinkTrouble copies it to the clipboard and
 * a toast tells the player. The link service is made to fail before a button is pressed, or a
 * failure is reported by hand from another thread, and the game then runs on so that the report
 * can be handled.
 */
using Vantor.Engine;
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

        // The attempt is recorded although it fails, which gives the address to compare with the
        // clipboard.
        var url = Assert.Single(game.Platform.Links.Opened);
        Assert.Equal(url, game.Platform.Clipboard.Text);
        Assert.Equal(PlatformSetup.LinkFailed, Assert.Single(game.Platform.Toast.Toasts).Text);
    }

    /// <summary>
    /// The sizes run from wide to square, because the layout of buttons and toast depends on the
    /// shape of the window.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(960, 960)]
    public void The_toast_keeps_clear_of_the_home_buttons(int width, int height)
    {
        using var game = new HeadlessGame(SqliteStores.Open, width: width, height: height);
        game.Platform.Links.Fails = true;
        game.Frames(1);
        Assert.True(game.Press("rate"));
        game.Frames(2);
        var toast = game.Scene.Find("Toast Panel")!;
        Assert.True(toast.ActiveInHierarchy);
        var t = toast.GetComponent<RectTransform>()!.WorldRect();
        foreach (var (name, button) in game.Screens.Buttons.Where(b => b.Button.ActiveInHierarchy))
        {
            var r = button.GetComponent<RectTransform>()!.WorldRect();
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a toast that just touches a button's edge passes.
            Assert.False(
                r.X < t.Max.X && t.X < r.Max.X && r.Y < t.Max.Y && t.Y < r.Max.Y,
                $"the toast {t} covers the button {name} {r}");
        }
    }

    [Fact]
    public void A_failure_reported_late_from_another_thread_still_reaches_the_player_and_a_link_that_opens_says_nothing()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);
        Assert.True(game.Press("rate"));
        // The link opens here, so a whole second must bring neither toast nor copy before the
        // failure is reported.
        game.Wait(1);
        Assert.Empty(game.Platform.Toast.Toasts);
        Assert.Equal("", game.Platform.Clipboard.Text);

        var url = game.Platform.Links.Last!;
        var trouble = LinkTrouble.Main!;
        var other = new Thread(() => trouble.Report(url));
        other.Start();
        // Join ensures the report has been made before the game runs on; the wait then gives it
        // frames in which to pick the report up and show exactly one toast.
        other.Join();
        game.Wait(0.3);
        Assert.Equal(url, game.Platform.Clipboard.Text);
        Assert.Single(game.Platform.Toast.Toasts);
    }
}
