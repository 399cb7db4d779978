using Vantor.Desktop.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

[Collection(SceneCollection.Name)]
public sealed class PrintPlatformTests
{
    private static (int Code, string[] Lines) Run(params string[] script)
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(script, 1, null, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void A_fresh_game_has_requested_ads_but_shown_none_opened_nothing_and_copied_nothing()
    {
        var (code, lines) = Run("start", "print platform", "level 3", "print platform");
        Assert.Equal(0, code);
        Assert.Equal(
            [
                "platform banner=hidden banners=0 interstitials=0 opened=none clipboard=none toasts=0",
                "platform banner=hidden banners=0 interstitials=0 opened=none clipboard=none toasts=0",
            ],
            lines);
    }
}
