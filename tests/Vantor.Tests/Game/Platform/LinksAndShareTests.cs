/*
 * Calls the link, share and plug-in helpers directly and reads the outcome from the recorded
 * links, clipboard, toasts and quit count. Opening an address leaves clipboard and toast alone,
 * while sharing does the reverse and needs a frame to finish.
 */
using Vantor.Engine;
using Vantor.Game.Platform;
using Vantor.Game.Screens;
using Vantor.Game.Screens.Unplaced;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Platform;

public sealed class LinksAndShareTests
{
    private const string Rate = "https://play.google.com/store/apps/details?id=com.kelvadine.vantor";
    private const string More = "https://play.google.com/store/apps/developer?id=Kelvadine";
    private const string Page = "https://www.facebook.com/104857392615248";

    [Fact]
    public void Every_link_is_an_https_address_of_the_build_settings()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        var page = new GameObject("Page").AddComponent(new Open { pageId = "98765", pageName = "Vantor Fans" });

        StoreLinks.Open(StoreLinks.RateUrl);
        StoreLinks.Open(StoreLinks.MoreUrl);
        UtilsFB.OpenFacebook(GameDefine.pageID, GameDefine.pageName);
        page.OpenPage();
        // The id is escaped: the space becomes %20, each slash %2F and the question mark %3F, so
        // it stays one segment of the path and cannot start a query. Page names never appear in
        // the address.
        UtilsAndroid.OpenFacebook("a b/../?x", "");

        Assert.Equal([Rate, More, Page, "https://www.facebook.com/98765", "https://www.facebook.com/a%20b%2F..%2F%3Fx"], game.Platform.Links.Opened);
        Assert.Empty(game.Platform.Toast.Toasts);
        Assert.Equal("", game.Platform.Clipboard.Text);
    }

    [Fact]
    public void Sharing_copies_the_store_address_after_the_frame_and_a_toast_headed_by_the_subject_says_so()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);

        // A coroutine needs a live component to run on, and the controller serves as one. Its
        // first step must not copy yet; that happens only once the next frame has run.
        AdsController.Instance.StartCoroutine(Share.ShareText("Share Game"));
        Assert.Equal("", game.Platform.Clipboard.Text);
        game.Frames(1);

        Assert.Equal(Rate, game.Platform.Clipboard.Text);
        // The recorded toast takes the message first and the title second, the reverse of the pair
        // compared below.
        Assert.Equal([new("Link copied", "Share Game")], game.Platform.Toast.Toasts);
        var toast = ToastScript.Main!;
        Assert.True(toast.IsShowing);
        Assert.Equal(("Share Game", "Link copied"), (toast.title.Value, toast.message.Value));
        Assert.Empty(game.Platform.Links.Opened);
    }

    [Fact]
    public void The_plug_in_on_the_desktop_knows_no_other_app_toasts_in_the_game_and_quits_for_finish()
    {
        using var game = new HeadlessGame(SqliteStores.Open);
        game.Frames(1);

        Assert.False(UtilsAndroid.IsAppInstalled("com.facebook.katana"));
        // Opening an app that is not installed must be a plain no-op: no link as a substitute and
        // no quit.
        UtilsAndroid.OpenApp("com.facebook.katana");
        Assert.Empty(game.Platform.Links.Opened);
        Assert.Equal(0, game.Platform.QuitCount);

        UtilsAndroid.ShowToast("Hello");
        Assert.Equal(("", "Hello"), (ToastScript.Main!.title.Value, ToastScript.Main.message.Value));
        // With an empty title the title object is switched off, while the toast itself still
        // shows.
        Assert.False(ToastScript.Main.title.GameObject.ActiveSelf);
        Assert.True(ToastScript.Main.IsShowing);

        UtilsAndroid.FinishActivity();
        Assert.Equal(1, game.Platform.QuitCount);
        Assert.Equal("com.kelvadine.vantor.utils.Utils", UtilsAndroid.JavaClassName);
    }
}
