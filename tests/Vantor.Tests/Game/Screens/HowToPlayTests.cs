/*
 * Covers the help panel and the slide rule shown in the HUD. The panel tests start games on a data
 * folder of their own, with the first-start option on or off, and read the shown screens and the
 * stored key that marks the help as seen. The rule tests start chosen levels and compare the HUD's
 * name, icon and notice with the rule the board plays, then project board cells through the camera
 * to see that the name agrees with the direction on screen.
 */
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Game.Screens;

/// <summary>How to play: once at a first start of the player's window, from the ? buttons; and the level's slide rule in the HUD.</summary>
public sealed class HowToPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests do not share a folder; two games started
    /// within one test do, and with it the stored values.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-howto-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, which would hide the real failure of a test
        // that stopped before the folder was made.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private HeadlessGame Start(bool firstStartHelp = true)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 6, dataDir: dir, options: new GameOptions { HowToPlayOnFirstStart = firstStartHelp });
        game.Frames(1);
        return game;
    }

    private static string Shown(HeadlessGame game) => string.Join(",", game.Screens.Shown());

    [Fact]
    public void A_first_start_shows_how_to_play_once_and_got_it_leaves_the_home_screen()
    {
        using (var first = Start())
        {
            Assert.Equal("home,select,help", Shown(first));
            Assert.Equal(1, first.Store.GetInt(Settings.HowToPlayKey));
            Assert.True(first.Press("help-close"));
            first.Wait(0.4);
            Assert.Equal("home,select", Shown(first));
        }

        // The first game is disposed by now; this one opens the same folder and finds the key
        // stored there.
        using var again = Start();
        Assert.Equal("home,select", Shown(again));
    }

    [Fact]
    public void Scripts_and_tests_start_without_it()
    {
        using var game = Start(firstStartHelp: false);
        Assert.Equal("home,select", Shown(game));
        Assert.False(game.Store.HasKey(Settings.HowToPlayKey));
    }

    [Fact]
    public void The_question_mark_in_a_level_pauses_and_escape_closes_it_over_the_pause_panel()
    {
        using var game = Start(firstStartHelp: false);
        Assert.True(game.Press("help"));
        game.Wait(0.4);
        Assert.Equal("home,select,help", Shown(game));
        game.PressKey(Key.Escape);
        Assert.Equal("home,select", Shown(game));

        LevelStart.Restart(4);
        game.Frames(2);
        Assert.True(game.Press("help"));
        game.Wait(0.4);
        Assert.Equal("hud,pause,help", Shown(game));
        Assert.Equal(0, game.Scene.Clock.TimeScale);
        game.PressKey(Key.Escape);
        // Escape closes just the help; the pause that came with it stays until it is resumed.
        Assert.Equal("hud,pause", Shown(game));
    }

    [Theory]
    [InlineData(1, "No slide")]
    [InlineData(2, "Slide down")]
    [InlineData(3, "Slide up")]
    [InlineData(5, "Slide right")]
    [InlineData(14, "Apart")]
    public void The_hud_names_the_levels_rule_and_a_new_rule_is_told_for_a_moment_while_the_clock_runs(int level, string name)
    {
        using var game = Start(firstStartHelp: false);
        Assert.True(game.Press("play"));
        game.Wait(0.8);
        // Opens the table up to level 20, so that the highest level in the data, 14, can be
        // picked.
        game.Store.SetInt("maxlevel", 20);
        MainCanvas.Main.Reset(false, false);
        game.Select(level);
        game.Wait(0.3);
        var hud = MainCanvas.Main.inGameScript;
        Assert.Equal(name, hud.ruleText!.Value);
        // checkType counts from 1 and the Rules list from 0, hence the subtraction.
        Assert.Same(UiArt.Icon(ScreenValues.Rules[MainObjControl.Instant.typeAction.checkType - 1].Icon), hud.ruleIcon!.Texture);
        Assert.True(hud.ruleNotice!.ActiveInHierarchy);
        Assert.Equal(1, game.Scene.Clock.TimeScale);

        game.Wait(1.5);
        Assert.False(hud.ruleNotice.ActiveSelf);

        // The same level again: the same rule, no notice.
        LevelStart.Restart(level);
        game.Frames(2);
        Assert.False(hud.ruleNotice.ActiveSelf);
    }

    // Rows run up the screen from column 1, columns to the right from row 1: the rules' names follow.
    [Theory]
    [InlineData(2, 0f, -1f)]
    [InlineData(3, 0f, 1f)]
    [InlineData(4, -1f, 0f)]
    [InlineData(5, 1f, 0f)]
    public void Each_named_slide_goes_that_way_on_screen(int rule, float x, float y)
    {
        using var game = Start(firstStartHelp: false);
        // The rule number is passed as the level: the test relies on levels 2 to 5 playing the
        // rule of the same number.
        LevelStart.Restart(rule);
        game.Frames(1);
        var board = MainObjControl.Instant.typeAction;
        var world = MainObjControl.Instant.cubeCreater.Transform.WorldMatrix;
        var camera = game.Scene.MainCamera!;
        System.Numerics.Vector2 At(int r, int c) => camera.WorldToViewportPoint(System.Numerics.Vector3.Transform(board.POS[r, c], world));

        // Rules 2 and 3 close a row towards its first or its last column; 4 and 5 a column towards its first or last row.
        var towards = rule switch
        {
            2 => At(3, 1) - At(3, 2),
            3 => At(3, 2) - At(3, 1),
            4 => At(1, 3) - At(2, 3),
            _ => At(2, 3) - At(1, 3),
        };
        var named = ScreenValues.Rules[rule - 1].Name;
        // Normalising removes the cell spacing, so the dot product is the cosine of the angle
        // between the two directions; above 0.9 means within about 26 degrees. Rule 2, for
        // example, gives a vector from column 2 to column 1, which must point down, (0, -1).
        Assert.True(System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(towards), new System.Numerics.Vector2(x, y)) > 0.9f, $"rule {rule} is named '{named}' but its tiles move {towards} on screen");
    }
}
