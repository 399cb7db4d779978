/*
 * Checks the link and toast behaviour of DesktopPlatform. The link tests expect the same schemes,
 * refusal message and opener names as those for DesktopLinkOpener, so a change to these rules
 * touches both sets of tests. The toast tests pass elapsed seconds to AdvanceToast, so they need
 * no real waiting.
 */
using System.Runtime.InteropServices;
using Vantor.Desktop;
using Vantor.Engine.Services;

namespace Vantor.Tests.Desktop;

public sealed class DesktopPlatformTests
{
    [Theory]
    [InlineData("https://example.org/vantor", true)]
    [InlineData("http://example.org/?q=a b&x=1", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Opens_only_http_and_https_addresses(string? url, bool openable) => Assert.Equal(openable, DesktopPlatform.IsOpenable(url));

    [Fact]
    public void A_refused_address_is_logged_and_nothing_is_started()
    {
        var log = new RecordingLog();
        new DesktopPlatform(log).OpenUrl("file:///etc/passwd; rm -rf ~");
        Assert.Equal(["Not opening 'file:///etc/passwd; rm -rf ~': only http and https links are opened."], log.Lines);
    }

    [Fact]
    public void Links_go_to_the_desktop_opener_of_each_system()
    {
        Assert.Equal("xdg-open", DesktopPlatform.Opener(OSPlatform.Linux));
        Assert.Equal("open", DesktopPlatform.Opener(OSPlatform.OSX));
        Assert.Equal("explorer", DesktopPlatform.Opener(OSPlatform.Windows));
    }

    /// <summary>
    /// The second Toast restarts the two seconds: 1.5 s later it still shows, though 3.0 s have
    /// passed in all, and 0.6 s more makes 2.1 s and clears it. AdvanceToast still returns true on
    /// the step that clears the text, and false once no toast is left.
    /// </summary>
    [Fact]
    public void A_toast_shows_for_two_seconds_and_a_new_one_replaces_it()
    {
        var platform = new DesktopPlatform(new RecordingLog());
        platform.Toast("Saved");
        Assert.True(platform.AdvanceToast(1.5f));
        Assert.Equal("Saved", platform.ToastText);
        platform.Toast("Copied");
        Assert.True(platform.AdvanceToast(1.5f));
        Assert.Equal("Copied", platform.ToastText);
        Assert.True(platform.AdvanceToast(0.6f));
        Assert.Null(platform.ToastText);
        Assert.False(platform.AdvanceToast(0.1f));
    }
}
