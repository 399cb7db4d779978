/*
 * Runs short scripts and compares their "print platform" lines, which report the banner, the ad
 * counts, the last opened link, the clipboard and the toasts. Run gives each script a game of its
 * own and returns the exit code with the printed lines.
 */
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

public sealed class PrintPlatformTests
{
    private static (int Code, string[] Lines) Run(params string[] script)
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(script, 1, null, output, SqliteStores.Open);
        // Trimming the carriage return lets the same expected text match under either line ending.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void A_fresh_game_has_requested_ads_but_shown_none_opened_nothing_and_copied_nothing()
    {
        // Printed once on the home screen and once in a level, to show that starting a level
        // changes none of the values.
        var (code, lines) = Run("start", "print platform", "level 3", "print platform");
        Assert.Equal(0, code);
        Assert.Equal(
            [
                "platform banner=hidden banners=0 interstitials=0 opened=none clipboard=none toasts=0",
                "platform banner=hidden banners=0 interstitials=0 opened=none clipboard=none toasts=0",
            ],
            lines);
    }

    [Fact]
    public void The_HUD_buttons_pressed_in_a_script_move_the_banner_the_counts_the_link_and_the_clipboard()
    {
        const string Store = "https://play.google.com/store/apps/details?id=com.kelvadine.vantor";
        const string More = "https://play.google.com/store/apps/developer?id=Kelvadine";
        // The four prints divide the script into stages, and the counts add up across them:
        // banners go 1, 2, 2, 4. The rate button is pressed before more, yet only the link from
        // more is reported, while the clipboard keeps the shared link to the end. The interstitial
        // appears only in the last stage, where the new game is confirmed instead of cancelled.
        var (code, lines) = Run(
            "start",
            "level 1",
            "press new",
            "print platform",
            "press new-cancel",
            "press pause",
            "print platform",
            "press resume",
            "press share",
            "press rate",
            "press more",
            "print platform",
            "press quit",
            "press quit-cancel",
            "press new",
            "press new-ok",
            "print platform");
        Assert.Equal(0, code);
        Assert.Equal(
            [
                "platform banner=shown banners=1 interstitials=0 opened=none clipboard=none toasts=0",
                "platform banner=shown banners=2 interstitials=0 opened=none clipboard=none toasts=0",
                $"platform banner=hidden banners=2 interstitials=0 opened={More} clipboard={Store} toasts=1",
                $"platform banner=shown banners=4 interstitials=1 opened={More} clipboard={Store} toasts=1",
            ],
            lines);
    }
}
