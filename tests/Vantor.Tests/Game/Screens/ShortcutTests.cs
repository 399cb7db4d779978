/*
 * Sends keys to a headless game and compares the shown screens, joined by commas, with the
 * expected list, next to the hint count, the time scale and the quit count. Level hands over a
 * game already inside a level, and the caller has to dispose it. Keys sends one key at a time with
 * a wait after each, so every key meets the panel the one before it left in front.
 */
using Vantor.Engine;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The shortcut keys on each screen: Escape, H, P, N and the list of controls on F1.</summary>
public sealed class ShortcutTests
{
    private static string Shown(HeadlessGame game) => string.Join(",", game.Screens.Shown());

    private static HeadlessGame Level(int level)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 8);
        game.Frames(1);
        LevelStart.Restart(level);
        game.Frames(2);
        return game;
    }

    private static void Keys(HeadlessGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.PressKey(key);
            // Lets the panel finish its fade before the next key.
            game.Wait(0.4);
        }
    }

    /// <summary>
    /// F1 opens the pause panel with the controls over it. In F1, F1, Escape the second F1 closes
    /// the controls alone and Escape then closes the pause panel. In N, H, P the question stays in
    /// front and the last two keys do nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Escape }, "hud,pause")]
    [InlineData(new[] { Key.Escape, Key.Escape }, "hud")]
    [InlineData(new[] { Key.P }, "hud,pause")]
    [InlineData(new[] { Key.P, Key.P }, "hud")]
    [InlineData(new[] { Key.N }, "hud,ask-new")]
    [InlineData(new[] { Key.N, Key.Escape }, "hud")]
    [InlineData(new[] { Key.N, Key.H, Key.P }, "hud,ask-new")]
    [InlineData(new[] { Key.F1 }, "hud,pause,controls")]
    [InlineData(new[] { Key.F1, Key.Escape }, "hud,pause")]
    [InlineData(new[] { Key.F1, Key.F1, Key.Escape }, "hud")]
    public void Keys_in_a_level_act_on_the_panel_in_front(Key[] keys, string shown)
    {
        using var game = Level(2);
        Keys(game, keys);
        Assert.Equal(shown, Shown(game));
        // None of these keys spends a hint, not even H behind the question.
        Assert.Equal(2, MainCanvas.Main.inGameScript.FindInt);
        // Only the pause panel stops time; the question about a new game lets it run.
        Assert.Equal(shown.Contains("pause", StringComparison.Ordinal) ? 0 : 1, game.Scene.Clock.TimeScale);
    }

    [Fact]
    public void H_asks_for_a_hint_and_the_exit_question_cancels_on_escape()
    {
        using var game = Level(3);
        Keys(game, Key.H);
        // One of the level's two hints is spent.
        Assert.Equal(1, MainCanvas.Main.inGameScript.FindInt);
        Assert.NotNull(MainObjControl.Instant.typeAction.ShownHint);

        MainCanvas.Main.inGameScript.Exit();
        Keys(game, Key.Escape);
        Assert.Equal("hud", Shown(game));
        Assert.True(MainState.allowButton);
    }

    [Fact]
    public void Escape_on_the_level_table_goes_home_and_on_home_does_nothing()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 8);
        game.Frames(1);
        Keys(game, Key.Escape);
        Assert.Equal("home,select", Shown(game));

        Assert.True(game.Press("play"));
        game.Wait(0.8);
        Keys(game, Key.H, Key.N, Key.P);
        Assert.Equal("select", Shown(game));
        Keys(game, Key.Escape);
        // The way home goes through a screen fade, which takes longer than the 0.4 s that Keys
        // waits.
        game.Wait(0.5);
        Assert.Equal("home,select", Shown(game));
        // Covers both Escapes, on home and on the table: neither quits the game.
        Assert.Equal(0, game.Platform.QuitCount);
    }

    [Fact]
    public void The_list_of_controls_names_every_shortcut()
    {
        using var game = Level(1);
        Keys(game, Key.F1);
        var texts = new List<string>();
        // Goes down through all children, so a text counts however deep it is nested.
        void Walk(Transform t)
        {
            if (t.GameObject.GetComponent<Text>() is { } text)
            {
                texts.Add(text.Value);
            }

            foreach (var child in t.Children)
            {
                Walk(child);
            }
        }

        Walk(game.Screens.Panels.Single(p => p.Name == "controls").Panel.Transform);
        foreach (var key in new[] { "H", "P", "N", "Escape", "F1", "Arrows" })
        {
            // Compares whole names between the commas, so a text such as "Pause" does not pass for
            // P, while "F1, Escape" would count for both keys.
            Assert.Contains(texts, t => t.Split(", ").Contains(key));
        }
    }
}
