/*
 * Tests the script language itself: what commands do on a board, what they print, and how a bad
 * line or an unreadable script ends the run. Most tests go through Run, which passes the lines to
 * ScriptRunner and returns the exit code with the printed lines; 0 means the script ran to its
 * end, 2 that it stopped, with the reason as the last line. Tests that need a script file call the
 * runner directly, and the one about screen positions opens a HeadlessGame without a script.
 * Level8 is a nearly finished board shared by the tests that need known tiles.
 */
using Vantor.Headless;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

/// <summary>
/// Board strings list 16 rows of 9 cells, row after row, while commands count rows and columns from
/// 1. Cell (R,C) is therefore entry (R-1)*9 + C-1 counted from 0: (1,9) is entry 8, (4,4) entry 30
/// and (16,1) entry 135.
/// </summary>
public sealed class ScriptRunnerTests
{
    // Level 8 (two bricks, rule 1) continued with three pairs left: a straight pair along row 1,
    // a pair on either side of the brick at (4,5), and two neighbours in the last row.
    private const string Level8 = "3-x-x-x-x-x-x-x-3-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-7-b-7-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-b-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-x-12-12-x-x-x-x-x-x-x-";

    private static (int Code, string[] Lines) Run(int? seed, params string[] script)
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(script, seed, null, output, SqliteStores.Open);
        // Line ends differ between platforms, so the text is split at the line feed and a carriage
        // return left behind is trimmed. Blank lines are dropped.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void A_level_8_board_is_played_from_its_load_to_its_win()
    {
        // Asks for paths first, which changes nothing, then taps a pair that does not match, then
        // removes the three pairs one after another. The waits let a removal finish before the
        // next step looks at the board.
        var (code, lines) = Run(
            1,
            "start",
            "# three pairs left",
            "load 8 " + Level8,
            "print state",
            "path 1 1 1 9",
            "path 4 4 4 6",
            "path 1 1 4 4",
            "tap 1 1",
            "tap 4 4",
            "print sounds",
            "tap 1 1",
            "tap 1 9",
            "print line",
            "wait 0.25",
            "print line",
            "print sounds",
            "tap 4 4",
            "tap 4 6",
            "wait 0.25",
            "scan",
            "tap 16 1",
            "tap 16 2",
            "wait 0.25",
            "print board",
            "print state",
            "print sounds");

        Assert.Equal(0, code);
        // 144 cells make 72 pairs; without the brick pair and the three pairs left, number starts
        // at 68 and reaches 71 at the win. A sounds line holds what was played since the previous
        // one. A path may join unlike tiles, as (1,1) and (4,4) show, though tapping them gives
        // SoundFalse. The replaced board text works because no other kind on this board ends in 3,
        // 7 or 12.
        Assert.Equal(
            new[]
            {
                "state state=Ingame allow=true number=68 sizeBlock=1 checkType=1 pos1=none found=none gameover=false pause=false",
                "path lpath=(1,1)(1,9)",
                "path lpath=(4,4)(5,4)(5,6)(4,6)",
                "path lpath=(1,1)(1,4)(4,4)",
                "sounds SoundChoice SoundFalse",
                "line (-7.50,0.20,-4.00)(-7.50,0.20,3.00)(-7.50,0.20,3.00)(-7.50,0.20,4.00)",
                "line hidden",
                "sounds SoundChoice SoundChoice SoundTrue",
                "scan available=true hint=(16,1)(16,2) tcount=1",
                "board " + Level8.Replace("3-", "x-").Replace("7-", "x-").Replace("12-", "x-"),
                "state state=GameOver allow=true number=71 sizeBlock=1 checkType=1 pos1=none found=none gameover=true pause=false",
                "sounds SoundChoice SoundChoice SoundTrue SoundChoice SoundChoice SoundTrue SoundWin",
            },
            lines);
    }

    [Fact]
    public void A_restart_at_every_frame_of_a_removal_script_gives_clean_boards()
    {
        // The script is read from beside the test assembly, so the build has to copy it there.
        var file = Path.Combine(AppContext.BaseDirectory, "Desktop", "Script", "restart-during-removal.play");
        var output = new StringWriter();
        var code = ScriptRunner.Run(file, 1, null, output, SqliteStores.Open);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

        Assert.Equal(0, code);
        // Neighbouring entries share a kind, and the kinds start over after 26: entries 0 and 1
        // are kind 0, 50 and 51 kind 25, 52 and 53 kind 0 again.
        var board = "board " + string.Concat(Enumerable.Range(0, 144).Select(k => $"{k / 2 % 26}-"));
        string State(int number) =>
            $"state state=Ingame allow=true number={number} sizeBlock=0 checkType=2 pos1=none found=none gameover=false pause=false";
        var once = new[] { State(0), board, "line hidden", State(1) };
        // The same four lines must come 15 times. A removal still at work after a restart would
        // show up as a different number, a changed board or a visible line.
        Assert.Equal(Enumerable.Repeat(once, 15).SelectMany(x => x), lines);
    }

    // 'hint' is the HUD's hint, counted as the HUD counts it; 'path' only looks, and the selection stays.
    [Fact]
    public void A_hint_is_counted_as_on_the_hud_and_a_path_leaves_the_selection_alone()
    {
        var (code, lines) = Run(1, "start", "load 8 " + Level8, "print hud", "tap 1 1", "path 4 4 4 6", "print state", "hint", "print hud");
        Assert.Equal(0, code);
        // The spaces around the value keep it from matching a longer number such as 20.
        Assert.Contains(" hints=2 ", lines[0]);
        Assert.Equal("path lpath=(4,4)(5,4)(5,6)(4,6)", lines[1]);
        Assert.Contains("pos1=(1,1) found=none", lines[2]);
        Assert.Contains(" hints=1 ", lines[3]);
    }

    [Fact]
    public void The_same_seed_gives_the_same_output()
    {
        string[] script =
        [
            "start", "level 3", "print board", "scan", "hint", "print state", "print sounds",
            "tap 1 1", "tap 1 2", "tap 2 1", "wait 0.5", "print board", "print sounds", "print prefs",
        ];
        var first = Run(42, script);
        var second = Run(42, script);
        var other = Run(43, script);
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Lines, second.Lines);
        Assert.NotEqual(first.Lines[0], other.Lines[0]);
    }

    [Theory]
    [InlineData(new[] { "level 1" }, "error line 1: the script must begin with 'start'")]
    [InlineData(new[] { "start", "jump" }, "error line 2: unknown command 'jump'")]
    [InlineData(new[] { "start", "", "# c", "tap 1" }, "error line 4: usage: tap R C")]
    [InlineData(new[] { "start", "level 1", "tap 0 3" }, "error line 3: cell (0,3) is not an inner cell of the board")]
    [InlineData(new[] { "start", "wait soon" }, "error line 2: 'soon' is not a number of seconds (0 to 86400)")]
    [InlineData(new[] { "start", "print everything" }, "error line 2: unknown print 'everything' (board, state, sounds, line, prefs, platform, screens, timer, select, win or hud)")]
    [InlineData(new[] { "start", "start" }, "error line 2: 'start' may come only at the beginning or after the game quit")]
    [InlineData(new[] { "start", "level 0" }, "error line 2: level must be 1 or more, not 0")]
    [InlineData(new[] { "start", "level" }, "error line 2: usage: level N")]
    [InlineData(new[] { "start", "load 1" }, "error line 2: usage: load N STRING")]
    [InlineData(new[] { "start", "tap x 1" }, "error line 2: row 'x' is not a whole number")]
    [InlineData(new[] { "start", "level 1", "path 0 0 1 1" }, "error line 3: path cells must be inner cells of the board")]
    [InlineData(new[] { "start", "wait -1" }, "error line 2: '-1' is not a number of seconds (0 to 86400)")]
    [InlineData(new[] { "start", "wait 1e400" }, "error line 2: '1e400' is not a number of seconds (0 to 86400)")]
    [InlineData(new[] { "start", "print" }, "error line 2: usage: print board|state|sounds|line|prefs|platform|screens|timer|select|win|hud")]
    [InlineData(new[] { "start", "press bogus" }, "error line 2: button bogus is not on screen")]
    [InlineData(new[] { "start", "select 50" }, "error line 2: the level table is not on screen")]
    [InlineData(new[] { "start", "screenshot a.png" }, "error line 2: screenshot needs the window: run the script with --window")]
    [InlineData(new[] { "start", "key" }, "error line 2: usage: key NAME")]
    [InlineData(new[] { "start", "level 1", "press quit", "press quit-ok", "wait 1", "print screens" }, "error line 6: the game has quit: the next command must be 'start'")]
    public void A_line_it_cannot_run_stops_the_script_with_exit_code_2(string[] script, string message)
    {
        var (code, lines) = Run(null, script);
        Assert.Equal(2, code);
        Assert.Equal(message, lines[^1]);
    }

    /// <summary>
    /// The check for start comes before a command's own checks: screenshot gives this message here,
    /// not the one about needing the window.
    /// </summary>
    [Theory]
    [InlineData("tap 1 1")]
    [InlineData("level 1")]
    [InlineData("load 1 x-")]
    [InlineData("wait 1")]
    [InlineData("hint")]
    [InlineData("path 1 1 1 2")]
    [InlineData("scan")]
    [InlineData("screenshot a.png")]
    [InlineData("print board")]
    public void Every_command_before_start_says_the_script_must_begin_with_it(string command)
    {
        var (code, lines) = Run(null, command);
        Assert.Equal(2, code);
        Assert.Equal(["error line 1: the script must begin with 'start'"], lines);
    }

    [Fact]
    public void Comments_follow_whitespace_and_words_may_be_apart_by_tabs()
    {
        // A # opens a comment at the beginning of a word. Inside a word it is an ordinary
        // character, so the last line is one unknown command and not a scan.
        var (code, lines) = Run(1, "start   # begin", "level\t2\t# two", "print\tstate #", "wait 0.1 #x", "scan#not-a-comment");
        Assert.Equal(2, code);
        Assert.StartsWith("state state=Ingame", lines[0]);
        Assert.Equal("error line 5: unknown command 'scan#not-a-comment'", lines[^1]);
    }

    [Fact]
    public void Error_lines_show_at_most_80_printable_characters_of_the_script()
    {
        // The escape and bell characters must come out as question marks, so that a script cannot
        // send control codes to a terminal. The text before the quoted part is 31 characters; with
        // 80 quoted and the closing quote that makes 112, well below the limit of 140.
        var (code, lines) = Run(null, "start", "\u001b[2Jzap\u0007" + new string('z', 10_000_000));
        Assert.Equal(2, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("error line 2: unknown command '?[2Jzap?zzz", line);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.True(line.Length < 140, $"{line.Length} characters");
    }

    [Fact]
    public void The_highest_level_plays()
    {
        // This is the largest int, so level arithmetic that adds to the number or multiplies it
        // has to cope with overflow.
        var (code, lines) = Run(1, "start", "level 2147483647", "print state");
        Assert.Equal(0, code);
        Assert.StartsWith("state state=Ingame allow=true number=0 sizeBlock=2 checkType=1", Assert.Single(lines));
    }

    // As the README tells: row R runs across the screen (1 at the left), column C up it (1 at the bottom).
    [Fact]
    public void Script_cells_lie_on_the_screen_as_the_readme_says()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 2, options: new Vantor.Game.SceneSetup.GameOptions { StartLevel = 1 });
        game.Frames(1);
        var tiles = Vantor.Game.Shell.MainObjControl.Instant.typeAction.listTile;
        // Turns a tile's place in the scene into canvas coordinates, so the checks speak of the
        // screen and not of scene axes.
        System.Numerics.Vector2 At(int r, int c) => game.CanvasPointOf(tiles[r, c].Transform.Position);

        // The canvas counts y upwards.
        var (first, lastRow, lastColumn) = (At(1, 1), At(16, 1), At(1, 9));
        // Going from row 1 to row 16 must move more than 100 units to the right with under 40 of
        // vertical drift; the columns are checked the same way upwards.
        Assert.True(lastRow.X > first.X + 100 && Math.Abs(lastRow.Y - first.Y) < 40, $"row 16 at {lastRow}, row 1 at {first}");
        Assert.True(lastColumn.Y > first.Y + 100 && Math.Abs(lastColumn.X - first.X) < 40, $"column 9 at {lastColumn}, column 1 at {first}");
        // Runs of whitespace become single spaces, so the sentence is found however the README
        // wraps it. Rewording it there breaks this test.
        var readme = string.Join(' ', File.ReadAllText(Path.Combine(RepoFiles.Root(), "README.md")).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("row R runs across the screen from 1 at the left to 16 at the right, column C up it from 1 at the bottom", readme);
        Assert.Contains("A script begins with `start`", readme);
    }

    [Fact]
    public void A_script_file_without_end_is_refused()
    {
        var output = new StringWriter();
        // This device never reaches an end, so the size limit has to act while reading; waiting
        // for the whole content would not return.
        Assert.Equal(2, ScriptRunner.Run("/dev/zero", null, null, output, SqliteStores.Open));
        Assert.Equal($"error line 0: cannot read /dev/zero: longer than {ScriptRunner.MaxScriptBytes / (1024 * 1024)} MB", output.ToString().TrimEnd());
    }

    [Fact]
    public void A_pressed_button_has_acted_when_the_next_command_runs()
    {
        // No wait stands between a press and the print after it, so the press itself must run the
        // game far enough for the button to act.
        var (code, lines) = Run(1, "start", "level 3", "press pause", "print state", "print sounds", "press resume", "print state");
        Assert.Equal(0, code);
        Assert.Contains("allow=false", lines[0]);
        Assert.EndsWith("pause=true", lines[0]);
        Assert.Equal("sounds SoundClick", lines[1]);
        Assert.EndsWith("pause=false", lines[2]);
    }
}
