/*
 * Drives AdsController directly, without the screens, against an ad service that records every ad
 * and answers as it is told. The first tests follow the life of ads: requested at start-up, shown,
 * hidden, destroyed and replaced. The later ones send single events to an ad and check the log
 * line each writes, then how a scene comes by its controller. Start-up already creates one banner
 * and one interstitial, so list positions and counts in the tests include those two.
 */
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Platform;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Platform;

public sealed class AdsControllerTests
{
    private const string NoAds = "no ad service on this platform";

    [Fact]
    public void At_start_up_the_service_is_initialised_and_one_banner_and_one_interstitial_are_requested_with_the_game_request()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        var ads = game.Platform.Ads;

        // No frame has been run yet: creating the game is enough to initialise the service and
        // make both requests.
        Assert.Equal([BuildSettings.AdAppId], ads.Initialized);
        var banner = Assert.Single(ads.Banners);
        Assert.Equal((BuildSettings.BannerId, AdSize.Banner, AdPosition.Bottom), (banner.AdUnitId, banner.Size, banner.Position));
        Assert.False(banner.Visible);
        Assert.Equal(BuildSettings.InterstitialId, Assert.Single(ads.Interstitials).AdUnitId);
        Assert.False(AdsController.Instance.BannerShowing);

        var request = Assert.Single(banner.Requests);
        Assert.Equal(["SIMULATOR"], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(new DateOnly(1985, 1, 1), request.Birthday);
        Assert.False(request.TagForChildDirectedTreatment);
        Assert.Equal(new Dictionary<string, string> { ["color_bg"] = "9B30FF" }, request.Extras);

        // The order is part of the check: banner first, then interstitial. Only the banner request
        // announces itself; the interstitial shows up in the log through its answer alone.
        Assert.Equal(
            ["request banner", "HandleFailedToReceiveAd event received with message: " + NoAds, "HandleInterstitialFailedToLoad event received with message: " + NoAds],
            game.Log.Lines);
    }

    [Fact]
    public void Two_banners_in_a_row_leave_one_the_second_and_hiding_releases_it()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        var ads = game.Platform.Ads;
        var controller = AdsController.Instance;

        controller.ShowBanner();
        controller.ShowBanner();

        // Three banners are the one from start-up plus one for each ShowBanner call. Every new one
        // replaces the last, so the first two are gone and only the third lives.
        Assert.Equal(3, ads.Banners.Count);
        var live = Assert.Single(ads.Banners, b => !b.Destroyed);
        Assert.Same(ads.Banners[^1], live);
        Assert.True(live.Visible);
        Assert.All(ads.Banners.Take(2), b => Assert.False(b.Visible));
        Assert.True(controller.BannerShowing);

        controller.HideBanner();
        Assert.True(live.Destroyed);
        Assert.Equal(1, live.HideCount);
        Assert.False(controller.BannerShowing);
        // Hiding again with no banner left must do nothing, so the count stays at 1. BannerShows
        // counts the calls to ShowBanner and is not lowered by hiding.
        controller.HideBanner();
        Assert.Equal(1, live.HideCount);
        Assert.Equal(2, controller.BannerShows);
    }

    [Fact]
    public void An_interstitial_shows_only_once_loaded_and_every_attempt_requests_the_next()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        var ads = game.Platform.Ads;
        var controller = AdsController.Instance;
        game.Log.Lines.Clear();

        // The start-up interstitial, index 0, failed to load, so this attempt shows nothing, drops
        // it and requests index 1, which fails too.
        controller.ShowInterstitial();
        Assert.Equal(["Interstitial is not ready yet", "HandleInterstitialFailedToLoad event received with message: " + NoAds], game.Log.Lines);
        Assert.Equal(2, ads.Interstitials.Count);
        Assert.True(ads.Interstitials[0].Destroyed);
        Assert.Equal(0, ads.Interstitials[0].ShowCount);

        ads.InterstitialOutcome = AdOutcome.Load;
        // Index 1 is not loaded either, but its replacement, index 2, now loads. The next call
        // therefore shows index 2 and requests index 3, the single one left alive.
        controller.ShowInterstitial();
        game.Log.Lines.Clear();
        controller.ShowInterstitial();
        var shown = ads.Interstitials[2];
        Assert.Equal(1, shown.ShowCount);
        Assert.True(shown.Destroyed);
        Assert.Single(ads.Interstitials, i => !i.Destroyed);
        Assert.Equal(["HandleInterstitialLoaded event received."], game.Log.Lines);
        // Counts attempts, not ads seen: three calls were made, yet only the last put an ad on
        // screen.
        Assert.Equal(3, controller.InterstitialShows);
    }

    /// <summary>
    /// The flag selects the banner or the interstitial. The texts differ in more than the ad's
    /// name, for instance in the full stop after a load, so each is spelled out.
    /// </summary>
    public static TheoryData<bool, string, string> Events => new()
    {
        { true, "loaded", "HandleAdLoaded event received." },
        { true, "failed", "HandleFailedToReceiveAd event received with message: " + NoAds },
        { true, "opening", "HandleAdOpened event received" },
        { true, "closed", "HandleAdClosed event received" },
        { true, "left", "HandleAdLeftApplication event received" },
        { false, "loaded", "HandleInterstitialLoaded event received." },
        { false, "failed", "HandleInterstitialFailedToLoad event received with message: " + NoAds },
        { false, "opening", "HandleInterstitialOpened event received" },
        { false, "closed", "HandleInterstitialClosed event received" },
        { false, "left", "HandleInterstitialLeftApplication event received" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_ad_event_writes_its_one_line_and_changes_no_game_state(bool banner, string ev, string line)
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        // Never leaves a request unanswered, so the test can deliver the answer itself. It must be
        // set before RequestAds, because the start-up ads have already had theirs.
        game.Platform.Ads.BannerOutcome = AdOutcome.Never;
        game.Platform.Ads.InterstitialOutcome = AdOutcome.Never;
        game.Frames(1);
        AdsController.Instance.RequestAds();
        var ad = banner ? game.Platform.Ads.Banners[^1] : game.Platform.Ads.Interstitials[^1];
        // Taken before the event, since an ad opening or closing must neither pause the game nor
        // block its buttons.
        var state = (MainState.state, MainState.allowButton, Time.TimeScale);
        game.Log.Lines.Clear();

        switch (ev)
        {
            case "loaded":
                ad.Answer(true);
                break;
            case "failed":
                ad.Answer(false);
                break;
            case "opening":
                ad.RaiseOpening();
                break;
            case "closed":
                ad.RaiseClosed();
                break;
            default:
                ad.RaiseLeftApplication();
                break;
        }

        Assert.Equal([line], game.Log.Lines);
        Assert.Equal(state, (MainState.state, MainState.allowButton, Time.TimeScale));
    }

    [Fact]
    public void A_released_ad_that_answers_late_logs_nothing()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Platform.Ads.BannerOutcome = AdOutcome.Never;
        AdsController.Instance.ShowBanner();
        var old = game.Platform.Ads.Banners[^1];
        // The second banner releases the first while its request is still open. The log is cleared
        // after that, so a line could come only from the late answer.
        AdsController.Instance.ShowBanner();
        game.Log.Lines.Clear();

        old.Answer(true);
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void A_scene_without_a_controller_gets_one_on_first_use_and_a_new_scene_does_not_keep_the_old_one()
    {
        // A bare engine scene holds no controller, so Instance has to create one and put it in the
        // scene as a named object. The second fixture starts another scene, where the earlier
        // controller must not be returned.
        var fixture = new EngineFixture();
        var first = AdsController.Instance;
        Assert.Same(first, AdsController.Instance);
        Assert.NotNull(fixture.Scene.Find(AdsController.ObjectName));

        _ = new EngineFixture();
        Assert.NotSame(first, AdsController.Instance);
    }
}
