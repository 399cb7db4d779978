/*
 * Plays whole headless games through button presses and cell taps and checks when banners and
 * interstitials appear, go and are replaced. Most tests begin with Play, which continues level 1
 * from a save holding a single pair, so two taps win it. The ad service records each ad it hands
 * out, and the tests compare those records with AdsController's counters, the log and the panels
 * on screen. An ad must be picked up before the action that uses it, because showing or hiding
 * destroys it and later requests add new ones to the end of the list.
 */
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Platform;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Platform;

/// <summary>The ads as the player's taps on the screens' buttons and tiles drive them.</summary>
public sealed class AdFlowTests
{
    /// <summary>
    /// Must equal the message the headless ad service gives when it refuses an ad, since it is
    /// compared inside whole log lines.
    /// </summary>
    private const string NoAds = "no ad service on this platform";

    // Level 1 continued with one pair left, side by side at the start of the first row.
    private static readonly string OnePair = "0-0-" + string.Concat(Enumerable.Repeat("x-", 142));

    /// <summary>
    /// Looked up at each use and not kept, because a new game brings a new scene with its own
    /// controller.
    /// </summary>
    private static AdsController Ads => AdsController.Instance;

    /// <summary>Level 1 with one pair left and this much of its 575 s used; ads load when asked to.</summary>
    private static HeadlessGame Play(bool adsLoad, int secondsUsed = 0)
    {
        // Ads are already requested while the game starts, before an outcome can be set, and those
        // requests fail. That is why the outcomes are set first and RequestAds is called again
        // when ads should load.
        var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);
        if (adsLoad)
        {
            game.Platform.Ads.BannerOutcome = AdOutcome.Load;
            game.Platform.Ads.InterstitialOutcome = AdOutcome.Load;
            Ads.RequestAds();
        }

        // The save and the used time must be stored before Restart, whose second argument makes it
        // continue from them. The log is cleared last, so a test sees only lines caused by its own
        // actions. The caller disposes the returned game.
        Settings.SetSave(OnePair);
        Settings.SetTimeSave(secondsUsed);
        LevelStart.Restart(1, true);
        game.Frames(1);
        game.Log.Lines.Clear();
        return game;
    }

    private static void Press(HeadlessGame game, string button) => Assert.True(game.Press(button), $"no button '{button}' is shown");

    /// <summary>
    /// Fails both when no banner is left and when two are alive, so each call also checks that the
    /// previous banner was released.
    /// </summary>
    private static RecordingAd LiveBanner(HeadlessGame game) => Assert.Single(game.Platform.Ads.Banners, b => !b.Destroyed);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_level_shows_the_loaded_interstitial_then_a_fresh_banner_and_the_next_level_hides_it(bool won)
    {
        // Losing needs no taps: with 570 of 575 s used, the clock runs out 5 s later.
        using var game = Play(adsLoad: true, secondsUsed: won ? 0 : 570);
        var ready = game.Platform.Ads.Interstitials[^1];
        var bannersBefore = game.Platform.Ads.Banners.Count;
        Assert.True(ready.IsLoaded());

        if (won)
        {
            game.TapCell(1, 1);
            game.TapCell(1, 2);
        }

        var panel = won ? MainCanvas.Main.winScript.GameObject : MainCanvas.Main.lostScript.GameObject;
        game.Until(() => panel.ActiveSelf);

        Assert.Equal(1, ready.ShowCount);
        // The first line belongs to the following interstitial, requested as soon as the ready one
        // is shown; the ready one loaded before the log was cleared. The banner comes after it,
        // which fixes the order.
        Assert.Equal(["HandleInterstitialLoaded event received.", "request banner", "HandleAdLoaded event received."], game.Log.Lines);
        var banner = LiveBanner(game);
        Assert.Equal(bannersBefore + 1, game.Platform.Ads.Banners.Count);
        Assert.True(banner.Visible && Ads.BannerShowing);

        if (won)
        {
            // The win panel is visible before its buttons respond, so pressing "next" has to wait
            // for AllowButton. The lost panel needs no such wait.
            game.Until(() => MainCanvas.Main.winScript.AllowButton);
        }

        Press(game, won ? "next" : "retry");
        Assert.Equal(MainState.State.Ingame, MainState.state);
        Assert.True(banner.Destroyed);
        Assert.False(banner.Visible);
        Assert.False(Ads.BannerShowing);
        Assert.Equal(1, ready.ShowCount);
    }

    [Fact]
    public void Cancelling_a_question_hides_the_banner_and_confirming_New_shows_an_interstitial_and_leaves_the_banner()
    {
        using var game = Play(adsLoad: true);

        // Each question brings its own banner, and cancelling must both destroy it and open the
        // board to taps again, or the level could not go on.
        foreach (var (ask, cancel) in new[] { ("new", "new-cancel"), ("quit", "quit-cancel") })
        {
            Press(game, ask);
            var banner = LiveBanner(game);
            Assert.True(banner.Visible && Ads.BannerShowing, ask);
            Press(game, cancel);
            Assert.True(banner.Destroyed, cancel);
            Assert.False(Ads.BannerShowing);
            Assert.True(MainState.allowButton);
        }

        Press(game, "new");
        // Confirming must touch only the interstitial. The banner opened by the question stays the
        // same object, still visible and never hidden, while the level selection appears.
        var kept = LiveBanner(game);
        var ready = game.Platform.Ads.Interstitials[^1];
        Press(game, "new-ok");

        Assert.Equal(1, ready.ShowCount);
        Assert.True(ready.Destroyed);
        Assert.True(game.Platform.Ads.Interstitials[^1].IsLoaded());
        Assert.Same(kept, LiveBanner(game));
        Assert.True(kept.Visible && Ads.BannerShowing);
        Assert.Equal(0, kept.HideCount);
        Assert.Contains("select", game.Screens.Shown());
    }

    [Fact]
    public void Confirming_New_with_no_interstitial_loaded_says_so_and_requests_the_next()
    {
        using var game = Play(adsLoad: false);
        var unloaded = game.Platform.Ads.Interstitials[^1];

        Press(game, "new");
        Press(game, "new-ok");

        // Two lines come from each press: the question requests a banner that fails, then the
        // confirmation finds no interstitial ready and its replacement fails as well.
        Assert.Equal(
            [
                "request banner",
                "HandleFailedToReceiveAd event received with message: " + NoAds,
                "Interstitial is not ready yet",
                "HandleInterstitialFailedToLoad event received with message: " + NoAds,
            ],
            game.Log.Lines);
        Assert.Equal(0, unloaded.ShowCount);
        Assert.True(unloaded.Destroyed);
        Assert.NotSame(unloaded, game.Platform.Ads.Interstitials[^1]);
    }

    /// <summary>
    /// A HUD button tapped while the last pair goes: New or Exit acting before the win opens its
    /// question and banner, and the win closes the question and shows a second banner; acting
    /// after it (a button acts at the height of its press, 0.05 s on), none opens over the win.
    /// </summary>
    [Theory]
    [InlineData("new", 0)]
    [InlineData("quit", 0)]
    [InlineData("new", 11)]
    [InlineData("quit", 11)]
    [InlineData("pause", 11)]
    public void A_HUD_button_tapped_during_the_last_removal_leaves_the_win_panel_on_top_with_one_banner(string button, int frames)
    {
        using var game = Play(adsLoad: true);
        var bannersBefore = game.Platform.Ads.Banners.Count;
        game.TapCell(1, 1);
        game.TapCell(1, 2);
        game.Frames(frames);
        Press(game, button);
        // Tells which came first, the button or the win. With 0 frames the press acts while the
        // pair is still going; with 11 the win panel is already up, and a press that is accepted
        // must open no question.
        var early = !MainCanvas.Main.winScript.GameObject.ActiveSelf;
        Assert.Equal(early, frames == 0);
        Assert.Equal(early, game.Screens.Shown().Any(p => p.StartsWith("ask-", StringComparison.Ordinal)));

        game.Until(() => MainCanvas.Main.winScript.AllowButton);

        Assert.Equal(["hud", "win"], game.Screens.Shown());
        // An early question and the win each show a banner, making 2; a late press leaves only the
        // win's. One banner object is created per show, and only the newest may be alive.
        Assert.Equal(early ? 2 : 1, Ads.BannerShows);
        // Guards the late pause press above all: it must not leave the game's time stopped behind
        // the win panel.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(bannersBefore + Ads.BannerShows, game.Platform.Ads.Banners.Count);
        Assert.Same(game.Platform.Ads.Banners[^1], LiveBanner(game));
        Assert.True(LiveBanner(game).Visible && Ads.BannerShowing);
        Press(game, "next");
        Assert.Equal((MainState.State.Ingame, 2), (MainState.state, Settings.GetLevel()));
    }

    [Fact]
    public void A_saved_level_continued_at_the_next_start_opens_paused_with_a_banner_that_resume_hides()
    {
        var folder = Directory.CreateTempSubdirectory("vantor-ads-").FullName;
        try
        {
            // The inner block closes the first game, and with it the store, before the second
            // opens the same folder. That folder is all the two games share, so the paused level
            // can only come from saved data.
            using (var first = new HeadlessGame(SqliteStores.Open, dataDir: folder))
            {
                first.Frames(1);
                LevelStart.Restart(3);
                first.Frames(1);
                Press(first, "quit");
                Press(first, "quit-ok");
                // Quitting is not immediate after the confirmation; the wait lets it happen before
                // the count is read.
                first.Wait(0.6);
                Assert.Equal(1, first.Platform.QuitCount);
            }

            using var next = new HeadlessGame(SqliteStores.Open, dataDir: folder);
            next.Frames(1);
            Assert.Equal(["hud", "pause"], next.Screens.Shown());
            var banner = LiveBanner(next);
            Assert.True(banner.Visible && Ads.BannerShowing);
            Assert.Equal(1, Ads.BannerShows);

            Press(next, "resume");
            Assert.True(banner.Destroyed);
            Assert.False(Ads.BannerShowing);
        }
        finally
        {
            // The second game is declared inside the try block, so it is disposed before this
            // deletion runs.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Columns are: pressed on the home screen or in a level, the button, the address that must be
    /// opened, and the text that must be copied. Just the share row opens nothing and copies
    /// instead.
    /// </summary>
    public static TheoryData<bool, string, string?, string> LinkButtons => new()
    {
        { true, "social", "https://www.facebook.com/104857392615248", "" },
        { true, "rate", "https://play.google.com/store/apps/details?id=com.kelvadine.vantor", "" },
        { true, "more", "https://play.google.com/store/apps/developer?id=Kelvadine", "" },
        { false, "rate", "https://play.google.com/store/apps/details?id=com.kelvadine.vantor", "" },
        { false, "share", null, "https://play.google.com/store/apps/details?id=com.kelvadine.vantor" },
        { false, "more", "https://play.google.com/store/apps/developer?id=Kelvadine", "" },
    };

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void Each_link_button_opens_its_address_or_copies_it(bool home, string button, string? opened, string copied)
    {
        using var game = home ? new HeadlessGame(SqliteStores.Open) : Play(adsLoad: false);
        game.Frames(1);
        game.Log.Lines.Clear();
        // The shown panels are joined into one string because a tuple would compare two lists by
        // reference, not by content.
        var before = (MainState.state, MainState.allowButton, Ads.BannerShows, Ads.InterstitialShows, string.Join(' ', game.Screens.Shown()));

        Press(game, button);
        game.Frames(1);

        Assert.Equal(opened is null ? [] : [opened], game.Platform.Links.Opened);
        Assert.Equal(copied, game.Platform.Clipboard.Text);
        // A toast accompanies a copy only; opening an address stays silent.
        Assert.Equal(copied.Length == 0 ? 0 : 1, game.Platform.Toast.Toasts.Count);
        Assert.Empty(game.Log.Lines);
        Assert.Equal(before, (MainState.state, MainState.allowButton, Ads.BannerShows, Ads.InterstitialShows, string.Join(' ', game.Screens.Shown())));
    }
}
