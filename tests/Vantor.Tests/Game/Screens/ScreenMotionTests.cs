/*
 * Taps shown buttons in a headless game and measures scales, the fader, click sounds and both
 * clocks from frame to frame. Start has to come first in a test, because it fills the game field
 * that Shown and ClickSounds read. Timed checks allow a few frames of slack, since a change is
 * only seen at the end of a whole frame.
 */
using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The press effect, the fade and the win stars on the real screens, driven by taps.</summary>
public sealed class ScreenMotionTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-press-" + Guid.NewGuid().ToString("N"));
    private HeadlessGame? game;

    public void Dispose()
    {
        // The game goes first, as it works on files in this folder, and Windows refuses to delete
        // a file that is open.
        game?.Dispose();
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private HeadlessGame Start(int level = 0)
    {
        game = new HeadlessGame(SqliteStores.Open, seed: 3, dataDir: dir, options: new GameOptions { StartLevel = level });
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Throws with the name when the button is not shown, so a failed test says which one was
    /// missing.
    /// </summary>
    private GameObject Shown(string name) =>
        game!.Scene.Canvas!.GetComponent<ScreenMap>()!.ShownButton(name)
        ?? throw new InvalidOperationException($"no shown button '{name}'");

    private Image Fader => MainCanvas.Main.faderScript.image;

    /// <summary>
    /// Counts from the start of the game, so a test that has made sounds before has to compare
    /// differences.
    /// </summary>
    private int ClickSounds => game!.Audio.Played.Count(c => c == nameof(TypeAudio.SoundClick));

    [Fact]
    public void Play_grows_with_its_icon_and_caption_then_fades_into_the_level_table()
    {
        Start();
        var play = Shown("play");
        var icon = play.Transform.Children[0].GameObject.GetComponent<RectTransform>()!;
        // The world width includes the scale of the parents, so it grows with the button even if
        // the icon's own scale stays the same.
        var iconWidth = icon.WorldRect().Width;
        game!.TapUi(play);
        game.Frames(1);

        Assert.True(play.Transform.LocalScale.X > 1.05f);
        Assert.True(icon.WorldRect().Width > iconWidth * 1.05f, "the icon grows with its button");
        Assert.False(Fader.Enabled);

        game.Until(() => Fader.Enabled, 5);
        game.Until(() => MainState.state == MainState.State.Select, 30);
        Assert.True(Fader.Color.A > 0.9f, "the panels change while the screen is dark");
        game.Until(() => !Fader.Enabled, 30);
        Assert.Equal(1, ClickSounds);
        // Only these two names are compared, so another shown panel does not matter.
        Assert.Equal(new[] { "select" }, game.Scene.Canvas!.GetComponent<ScreenMap>()!.Shown().Where(n => n is "home" or "select"));
    }

    [Fact]
    public void A_fade_from_the_home_screen_while_the_time_scale_is_0_takes_its_real_time()
    {
        Start();
        game!.Scene.Clock.TimeScale = 0;
        var start = game.Scene.Clock.UnscaledTime;
        // Both clocks are noted: the unscaled one times the fade, the scaled one proves that game
        // time stood still.
        var scaled = game.Scene.Clock.ScaledTime;
        game.TapUi(Shown("continue"));
        game.Until(() => Fader.Enabled, 10);
        var darkFrom = game.Scene.Clock.UnscaledTime;
        game.Until(() => !Fader.Enabled, 120);

        // One FadeSeconds to darken and one to clear again.
        Assert.Equal(2 * ScreenValues.FadeSeconds, game.Scene.Clock.UnscaledTime - darkFrom, 2.5 * HeadlessGame.Frame);
        Assert.True(darkFrom - start < 0.1, "the press reaches its handler in real time too");
        Assert.Equal(scaled, game.Scene.Clock.ScaledTime);
    }

    [Fact]
    public void Resume_on_the_pause_panel_presses_and_resumes_while_the_game_stands_still()
    {
        Start(level: 4);
        game!.TapUi(Shown("pause"));
        game.Until(() => game.Scene.Clock.TimeScale == 0, 10);
        Assert.Contains("pause", game.Scene.Canvas!.GetComponent<ScreenMap>()!.Shown());

        game.TapUi(Shown("resume"));
        game.Until(() => game.Scene.Clock.TimeScale == 1, 10);
        Assert.True(MainState.allowButton);
        Assert.DoesNotContain("pause", game.Scene.Canvas!.GetComponent<ScreenMap>()!.Shown());
    }

    /// <summary>
    /// Three taps, the given number of frames apart. At 2 or 3 they all fall into the first press;
    /// at 15 the second is dropped and the third, at about frame 30, counts again; at 30 each one
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(15, 2)]
    [InlineData(30, 3)]
    public void Taps_on_the_theme_button_count_once_per_press(int framesBetween, int advanced)
    {
        Start(level: 2);
        var theme = Shown("theme");
        var before = Settings.GetColor();
        var sounds = ClickSounds;
        for (var i = 0; i < 3; i++)
        {
            game!.TapUi(theme);
            game.Frames(framesBetween - 1);
        }

        game!.Wait(0.5);
        // The colour wraps after five: from 4, two steps lead to 1.
        Assert.Equal((before + advanced) % 5, Settings.GetColor());
        Assert.Equal(advanced, ClickSounds - sounds);
        Assert.Equal(System.Numerics.Vector3.One, theme.Transform.LocalScale);
    }

    [Fact]
    public void The_win_stars_grow_in_and_next_answers_once_they_are_all_shown()
    {
        Start(level: 3);
        var win = MainCanvas.Main.winScript;
        // Opens the win panel directly, without playing a board to its end.
        win.GameWin(3);
        var star = win.star1.starObj;
        // The star becoming active marks the start of its growth, which reaches half size 0.4 s of
        // scaled time later.
        game!.Until(() => star.ActiveInHierarchy, 300);
        var shownAt = game.Scene.Clock.ScaledTime;
        game.Until(() => star.Transform.LocalScale.X >= 0.5f, 60);
        Assert.Equal(0.4, game.Scene.Clock.ScaledTime - shownAt, 2 * HeadlessGame.Frame);
        game.Wait(0.5);
        Assert.InRange(star.Transform.LocalScale.X, 0.999f, 1f);

        // The button answers only once AllowButton is true, so an earlier tap would not open level
        // 4.
        game.Until(() => win.AllowButton, 600);
        game.TapUi(Shown("next"));
        game.Until(() => MainState.state == MainState.State.Ingame, 10);
        Assert.Equal(4, Settings.GetLevel());
    }
}
