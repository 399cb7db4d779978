/*
 * Runs a headless game mostly by key presses and checks which button carries the focus ring, where
 * the board cursor stands and which screens are up. With only the HUD shown, arrows and Enter act
 * on the board until Tab moves the focus to a button; a panel on top takes the keys for itself.
 * PlayFromHome brings a test from launch into a level, and Press tabs to a named button and enters
 * it. Some tests open panels by direct calls or move the pointer to set up a state, and the last
 * one runs a whole script in games of its own.
 */
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>The whole game without a mouse: keys through the input path, as the window sends them.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, since xUnit builds an instance per test, and disposed with it.
    /// </summary>
    private readonly HeadlessGame game = new(SqliteStores.Open, seed: 5);
    private readonly KeyPlayer player;

    public KeyboardPlayTests()
    {
        player = new KeyPlayer(game);
        game.Frames(1);
    }

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    private static MainCanvas Main => MainCanvas.Main;

    private ScreenMap Screens => game.Screens;

    private BoardCursor Cursor => player.Cursor;

    private string Shown => string.Join(",", Screens.Shown());

    public void Dispose() => game.Dispose();

    private void Keys(params Key[] keys) => player.Keys(keys);

    private GameObject? Ringed() => player.Ringed();

    /// <summary>
    /// Throws when the button is missing: a null here would equal a null ring, and Assert.Same
    /// would pass with nothing on screen.
    /// </summary>
    private GameObject Button(string name) => Screens.ShownButton(name) ?? throw new InvalidOperationException(name + " is not shown");

    // Enter on a button reached by Tab.
    private void Press(string name)
    {
        // Moves the focus first; Enter alone would act on whatever has it, or on the board when
        // nothing in the HUD does.
        player.TabTo(name);
        Keys(Key.Enter);
    }

    // Home → Play → the table's furthest open cell → its level, one Enter each.
    private void PlayFromHome()
    {
        Assert.Equal("home,select", Shown);
        Keys(Key.Enter);
        // The change of screen takes some frames, so the next key waits until the table alone is
        // shown.
        game.Until(() => Shown == "select");
        // The list counts from 0 and levels from 1, so level n is at index n - 1.
        Assert.Same(Main.selectLevelScript.listUnit[Settings.GetMaxLevel() - 1].GameObject, Ringed());
        Keys(Key.Enter);
        game.Until(() => Shown == "hud");
    }

    [Fact]
    public void A_keyboard_only_run_plays_from_the_home_screen_through_a_won_level_to_the_next()
    {
        PlayFromHome();
        Assert.Equal(1, Settings.GetLevel());
        player.PairByCursor();
        // One pair joined; the same count further down shows that pausing and cancelling kept the
        // level.
        Assert.Equal(1, Board.number);

        // Pause and resume: Resume has the focus.
        Press("pause");
        Assert.Equal("hud,pause", Shown);
        Assert.Same(Button("resume"), Ringed());
        Assert.Equal(0, Time.TimeScale);
        Keys(Key.Enter);
        Assert.Equal("hud", Shown);
        Assert.Equal(1, Time.TimeScale);

        // New: Cancel has the focus, so Enter keeps the level.
        Press("new");
        Assert.Equal("hud,ask-new", Shown);
        Assert.Same(Button("new-cancel"), Ringed());
        Keys(Key.Enter);
        Assert.Equal("hud", Shown);
        Assert.True(MainState.allowButton);
        Assert.Equal(1, Board.number);

        // Remembered because the check is only that the picture set changes, whichever one the
        // level began with.
        var type = Settings.GetType();
        Press("theme");
        Assert.Equal(1, Settings.GetColor());
        Press("pictures");
        Assert.NotEqual(type, Settings.GetType());
        Press("sound");
        Assert.Equal(0, Settings.GetSound());
        // The sound button still has the focus after the press, so Enter alone switches it back
        // on.
        Keys(Key.Enter);
        Assert.Equal(1, Settings.GetSound());

        // An arrow leaves the HUD for the board again.
        Keys(Key.Left);
        Assert.Null(Ringed());
        // Joins one pair per pass and ends when the board reports the level over, so the number of
        // tiles need not be known.
        while (!Board.isGameOver)
        {
            player.PairByCursor();
        }

        // The win panel takes a while before it accepts buttons; an Enter sent earlier could be
        // lost.
        game.Until(() => Main.winScript.AllowButton);
        Assert.Equal("hud,win", Shown);
        Assert.Same(Button("next"), Ringed());
        Keys(Key.Enter);
        Assert.Equal("hud", Shown);
        Assert.Equal(2, Settings.GetLevel());
        // Winning level 1 also opens level 2 in the table.
        Assert.Equal(2, Settings.GetMaxLevel());
        Assert.Equal(MainState.State.Ingame, MainState.state);
    }

    [Fact]
    public void The_level_table_moves_the_focus_by_cell_scrolls_to_it_and_skips_locked_cells()
    {
        var select = Main.selectLevelScript;
        Settings.SetMaxLevel(58);
        // Hides both screens and resets, so that the table is built again with 58 levels open.
        Main.startGameScript.SetActive(false);
        select.SetActive(false);
        Main.Reset(false, false);
        var view = select.GameObject.GetComponentInChildren<ScrollView>()!;
        var port = view.GetComponent<RectTransform>()!.WorldRect();
        // Turns the focus into one number: the level of a cell, 0 for Back, -1 for any other
        // button.
        int Focused()
        {
            var focused = game.Query.FocusedButton ?? throw new InvalidOperationException("no focus");
            return focused.GetComponent<ItemUnit>()?.index ?? (focused == Button("back") ? 0 : -1);
        }

        void AssertInView()
        {
            // Back is not checked against the scrolled view, only the cells are.
            if (Focused() == 0)
            {
                return;
            }

            // With room for the focus ring, which the view would clip.
            var r = game.Query.FocusedButton!.GetComponent<RectTransform>()!.WorldRect();
            // The 6 added at the top and bottom is the room left for the ring.
            Assert.True(r.Y - 6 >= port.Y && r.Max.Y + 6 <= port.Max.Y, $"cell {Focused()} or its ring is out of view");
        }

        // The furthest open cell first, in view; the first arrow moves from it and shows the ring.
        Assert.Null(Ringed());
        Assert.Equal(58, Focused());
        AssertInView();
        // Level 58 lies below the first screenful, so the view must already have scrolled.
        Assert.True(view.Offset > 0);

        // The table has five cells to a row, so Up and Down change the level by 5: 58 to 53, 50 to
        // 55. Left and Right run on across row ends, as from 50 to 51. A move to a locked cell
        // leaves the focus where it is, as Down from 55 does, since 60 is locked. Tab goes from
        // 58, the last open cell, to Back and then to 1; BackTab goes the other way.
        var moves = new (Key Key, int Level)[]
        {
            (Key.Up, 53), (Key.Left, 52), (Key.Right, 53), (Key.Down, 58),
            (Key.Right, 58), (Key.Down, 58), // 59 and 63 are locked
            (Key.Up, 53), (Key.Up, 48), (Key.Right, 49), (Key.Right, 50), (Key.Right, 51), (Key.Left, 50),
            (Key.Down, 55), (Key.Down, 55), (Key.Right, 56), (Key.Tab, 57), (Key.Tab, 58),
            (Key.Tab, 0), (Key.Tab, 1), (Key.BackTab, 0), (Key.BackTab, 58), (Key.Left, 57), (Key.Up, 52),
        };
        foreach (var (key, level) in moves)
        {
            Keys(key);
            Assert.Equal(level, Focused());
            Assert.Same(game.Query.FocusedButton, Ringed());
            AssertInView();
        }

        // From 52, ten presses reach 2; the eleventh finds no row above and must change nothing.
        for (var i = 0; i < 11; i++)
        {
            Keys(Key.Up);
        }

        Assert.Equal(2, Focused());
        // The first Left reaches 1 and the second stays there: arrows do not go on to Back, as
        // BackTab would.
        Keys(Key.Left, Key.Left);
        Assert.Equal(1, Focused());
        AssertInView();
        for (var i = 0; i < 11; i++)
        {
            Keys(Key.Down);
        }

        // Eleven rows down from 1 is 1 + 55 = 56, still within the 58 open levels.
        Assert.Equal(56, Focused());
        AssertInView();

        // Page keys scroll the view; Enter still starts the focused level.
        Keys(Key.Home);
        // Only the view moves to the top; the focus stays on 56, now out of sight, and Space below
        // starts that level.
        Assert.Equal(0, view.Offset);
        Keys(Key.Space);
        game.Until(() => Shown == "hud");
        Assert.Equal(56, Settings.GetLevel());
    }

    [Fact]
    public void Each_panel_starts_on_its_safe_button_and_a_locked_table_cell_never_has_the_focus()
    {
        Assert.Same(Button("play"), game.Query.FocusedButton);

        Main.startGameScript.SetActive(false);
        // Only level 1 is open, so the focus has two places to go: its cell and Back.
        Keys(Key.Tab);
        Assert.Same(Button("back"), Ringed());
        Keys(Key.Tab, Key.Down, Key.Right, Key.BackTab, Key.Tab);
        // Down and Right aim at locked cells and do nothing, so the two Tabs and the BackTab
        // decide: cell 1, Back, cell 1.
        Assert.Equal(1, Ringed()!.GetComponent<ItemUnit>()!.index);
        Keys(Key.Enter);
        game.Until(() => Shown == "hud");

        // The HUD has no focus of its own until Tab: the arrows and Enter belong to the board.
        Assert.Null(Ringed());
        Keys(Key.Tab);
        Assert.Same(Button("hint"), Ringed());
        Keys(Key.BackTab);
        Assert.Same(Button("help"), Ringed());
        Keys(Key.BackTab);
        Assert.Same(Button("more"), Ringed());

        // The losing panel comes last because its button starts a new level, while the two Cancels
        // return to the running one.
        var cases = new (Action Open, string Panel, string First)[]
        {
            (() => Main.inGameScript.Exit(), "ask-exit", "quit-cancel"),
            (() => Main.inGameScript.New(), "ask-new", "new-cancel"),
            (() => Main.lostScript.GameOver(), "lose", "retry"),
        };
        foreach (var (open, panel, first) in cases)
        {
            open();
            game.Frames(1);
            Assert.Contains(panel, Screens.Shown());
            Assert.Same(Button(first), Ringed());
            Keys(Key.Enter);
            // Enter on the starting button must close the panel; otherwise the next one would open
            // on top of it.
            Assert.DoesNotContain(panel, Screens.Shown());
        }

        // Try again was the last: a fresh level with the HUD.
        Assert.Equal("hud", Shown);
    }

    [Fact]
    public void No_key_reaches_the_board_while_a_panel_covers_it()
    {
        PlayFromHome();
        Keys(Key.Right, Key.Right);
        // The reference for the loop below: no key pressed under a panel may move the cursor from
        // here.
        var cell = (Cursor.row, Cursor.col);
        Assert.NotEqual((1, 1), cell);

        var covers = new (string Panel, Action Open)[]
        {
            ("pause", () => Main.inGameScript.Pause()),
            ("ask-new", () => Main.inGameScript.New()),
            ("ask-exit", () => Main.inGameScript.Exit()),
        };
        foreach (var (panel, open) in covers)
        {
            open();
            game.Frames(1);
            Assert.Contains(panel, Screens.Shown());
            foreach (var key in new[] { Key.Up, Key.Left, Key.Down, Key.Down, Key.Right, Key.Right, Key.Tab, Key.PageDown, Key.Home })
            {
                Keys(key);
                Assert.Equal(cell, (Cursor.row, Cursor.col));
                Assert.Contains(panel, Screens.Shown());
            }

            // Enter presses the panel's own button (Resume, Cancel), never the tile under the cursor.
            Keys(Key.BackTab, Key.Enter);
            Assert.DoesNotContain(panel, Screens.Shown());
            // No tile was picked, so the Enter that closed the panel did not also reach the board.
            Assert.Null(Board.pos1);
        }

        // With only the HUD up, the same keys reach the board again.
        Keys(Key.Left, Key.Enter);
        // Left lowers the row and not the column, because rows lie side by side across the screen
        // and columns run upwards.
        Assert.Equal((cell.row - 1, cell.col), (Cursor.row, Cursor.col));
        Assert.Equal(new Vec2(Cursor.row, Cursor.col), Board.pos1);

        // New → OK leaves the game state in play under the level table: the table keeps the keys.
        Press("new");
        // Cancel has the focus when the question opens; Tab takes it to OK.
        Keys(Key.Tab, Key.Enter);
        Assert.Equal("select", Shown);
        Assert.Equal(MainState.State.Ingame, MainState.state);
        // Read again, since the Left above moved the cursor by one row.
        cell = (Cursor.row, Cursor.col);
        Keys(Key.Right, Key.Up, Key.Space);
        Assert.Equal(cell, (Cursor.row, Cursor.col));
        game.Until(() => Shown == "hud");
        Assert.Null(Board.pos1);
    }

    [Fact]
    public void The_cursor_frame_hides_while_the_pointer_is_used_and_the_next_key_brings_it_back()
    {
        PlayFromHome();
        var frame = Cursor.frame;
        // A level begins without the frame, although the cursor already has a cell.
        Assert.False(frame.Enabled);

        // The first arrow moves the frame off its starting cell and shows it.
        Keys(Key.Right);
        Assert.True(frame.Enabled);
        Assert.NotEqual((1, 1), (Cursor.row, Cursor.col));
        var cell = (Cursor.row, Cursor.col);

        // Moves the pointer and runs a frame, as the frame is hidden only when the game handles
        // the input.
        void Point()
        {
            game.Scene.Input.PointerMove(new System.Numerics.Vector2(640, 300));
            game.Frames(1);
            Assert.False(frame.Enabled);
        }

        // After the pointer, Enter only shows the frame again, where it was: it does not pick blind.
        Point();
        Keys(Key.Enter);
        Assert.True(frame.Enabled);
        Assert.Equal(cell, (Cursor.row, Cursor.col));
        Assert.Null(Board.pos1);
        // The frame is visible now, so this second Enter picks the tile under it.
        Keys(Key.Enter);
        Assert.Equal(new Vec2(cell.row, cell.col), Board.pos1);

        // An arrow after the pointer moves at once.
        Point();
        Keys(Key.Left);
        Assert.True(frame.Enabled);
        Assert.NotEqual(cell, (Cursor.row, Cursor.col));
    }

    [Fact]
    public void Losing_focus_pauses_a_level_in_play_and_resume_continues_the_timer()
    {
        // Fetched before a level starts; the same object goes on to time the level below.
        var timer = MainObjControl.Instant.barScript;

        // Not in a level: nothing to pause.
        Main.ApplicationFocus(false);
        game.Frames(1);
        Assert.Equal("home,select", Shown);
        PlayFromHome();

        game.Wait(11);
        Assert.Equal(10, timer.timer);
        // The log may already hold banner requests, so the pause is checked by the increase of
        // one.
        var banners = game.Log.Lines.Count(l => l.StartsWith("request banner", StringComparison.Ordinal));
        Main.ApplicationFocus(false);
        Assert.Equal("hud,pause", Shown);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(Board.isPause);
        Assert.False(MainState.allowButton);
        Assert.Equal(banners + 1, game.Log.Lines.Count(l => l.StartsWith("request banner", StringComparison.Ordinal)));

        // A minute away, focus back, a second loss: still the one pause, the clock unmoved.
        game.Wait(60);
        Main.ApplicationFocus(true);
        // A second loss while paused must neither stack another panel nor start the clock.
        Main.ApplicationFocus(false);
        game.Wait(5);
        Assert.Equal("hud,pause", Shown);
        Assert.Equal(10, timer.timer);

        Keys(Key.Enter);
        Assert.Equal("hud", Shown);
        Assert.True(MainState.allowButton);
        game.Wait(10);
        // 10 before the pause plus the 10 seconds since; the 65 seconds spent paused are left out.
        Assert.Equal(20, timer.timer);

        // The level over: the focus loss changes nothing.
        Main.lostScript.GameOver();
        // The state is no longer in play, so no pause panel may appear beside the losing one.
        Main.ApplicationFocus(false);
        Assert.Equal("hud,lose", Shown);
    }

    [Fact]
    public void Play_scripts_press_keys_and_a_level_saved_by_keys_continues_paused_on_resume()
    {
        var output = new StringWriter();
        // The four Tabs reach Quit, whose question Enter cancels. Focus is then back on Quit: one
        // Tab reaches the theme button, two more the sound button. Three BackTabs return to Quit,
        // and Tab then Enter confirms it. The second start finds the saved level paused; Enter
        // resumes it and Escape pauses it again.
        var code = ScriptRunner.Run(
            [
                "start", "key enter", "wait 1.5", "key enter", "wait 0.5", "print screens",
                "key tab", "key tab", "key tab", "key tab", "key enter", "print screens",
                "key enter", "print screens",
                "key tab", "key enter", "key tab", "key tab", "key space", "print hud",
                "key backtab", "key backtab", "key backtab", "key enter", "key tab", "key enter", "wait 0.6",
                "start", "print screens", "key enter", "print screens", "key Escape", "print screens", "key F13",
            ],
            3,
            null,
            output,
            SqliteStores.Open);
        // Line endings differ between platforms, so the text is split on the line feed and a
        // trailing carriage return is cut off.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // The unknown key ends the run with code 2; it is the 34th command, which is the line the
        // error names.
        Assert.Equal(2, code);
        Assert.Equal(
            [
                "screens hud",
                "screens hud,ask-exit",
                "screens hud",
                "hud level=\"Level 1/100\" hints=2 sound=off theme=1 set=1 stuck=false",
                "quit",
                "screens hud,pause",
                "screens hud",
                "screens hud,pause",
                "error line 34: unknown key F13 (keys: up, down, left, right, enter, space, tab, backtab, pageup, pagedown, home, end, escape, h, p, n, f1)",
            ],
            lines);
    }
}
