/*
 * Plays command scripts through ScriptRunner and checks the exit code and the printed lines,
 * following a player from the home screen through the level table, the levels, the win screen,
 * quitting and starting again. Run joins a script, seed 3 and a data folder into one call and
 * gives back the code with the output cut into lines. The save test passes the same folder to two
 * runs, so the second finds what the first left there. The stream test skips Run and feeds the
 * runner from LineByLine, which records how much was printed before a line was requested.
 */
using System.Text;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

/// <summary>Play scripts through the screens: press, select, solve, quit and start again.</summary>
public sealed class ScreenScriptTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-screens-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is named but not created by this class, so a test that passes null for it leaves
    /// nothing to delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private static (int Code, string[] Lines) Run(string? dataDir, IEnumerable<string> script)
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(script.ToList(), 3, dataDir, output, SqliteStores.Open);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }

    [Fact]
    public void The_screens_print_what_a_player_sees_from_home_to_the_second_level()
    {
        // Level 1 has 144 tiles, hence 72 moves. The win screen reports answer=false right after
        // the solve and true one second later, so both prints are needed around the wait.
        var (code, lines) = Run(null,
        [
            "start", "print screens", "print select", "print win",
            "press play", "wait 1", "print screens",
            "select 1", "wait 0.5", "print screens", "print hud", "print timer",
            "solve", "print screens", "print win", "wait 1", "print win", "print select",
            "press next", "wait 0.5", "print screens", "print hud",
        ]);
        Assert.Equal(0, code);
        Assert.Equal(
            [
                "screens home,select", "select max=1 stars=-", "win hidden",
                "screens select",
                "screens hud", "hud level=\"Level 1/100\" hints=2 sound=on theme=0 set=1 stuck=false",
                "timer duration=575 elapsed=0 fill=1.0000 running=true",
                "solved moves=72 result=won", "screens hud,win", "win stars=3 answer=false", "win stars=3 answer=true",
                "select max=2 stars=3",
                "screens hud", "hud level=\"Level 2/100\" hints=2 sound=on theme=0 set=1 stuck=false",
            ],
            lines);
    }

    [Fact]
    public void Levels_1_to_100_are_won_in_a_row_and_continue_goes_on_to_level_101()
    {
        var script = new List<string> { "start", "press play", "wait 1", "select 1", "wait 0.5" };
        for (var level = 1; level <= 100; level++)
        {
            // The first wait gives the win screen the second it needs before next is pressed; the
            // other lets the next level come up before its solve.
            script.AddRange(["solve", "wait 1", "press next", "wait 0.5"]);
        }

        script.AddRange(["print hud", "print prefs"]);
        var (code, lines) = Run(null, script);
        Assert.True(code == 0, string.Join("\n", lines.TakeLast(3)));
        Assert.Equal(100, lines.Count(l => l.StartsWith("solved ") && l.EndsWith(" result=won")));
        Assert.Contains("hud level=\"Level 101/100\" hints=2 sound=on theme=0 set=1 stuck=false", lines);
        // The stored maxlevel stops at 100 while level goes on to 101, so the two values are
        // checked apart.
        Assert.Contains("pref maxlevel=100", lines);
        Assert.Contains("pref level=101", lines);
        for (var level = 1; level <= 100; level++)
        {
            Assert.Contains($"pref star{level}=3", lines);
        }
    }

    [Fact]
    public void A_level_saved_on_quit_is_continued_paused_by_the_next_start_with_its_tiles_time_and_hints()
    {
        // Level 5 half played: its fresh board with half of its pairs gone.
        var fresh = Run(dir, ["start", "level 5", "print board"]).Lines[0]["board ".Length..];
        var tokens = fresh.Split('-', StringSplitOptions.RemoveEmptyEntries);
        for (var pairs = 0; pairs < 36; pairs++)
        {
            // Takes the first cell that is neither empty (x) nor a brick (b), then the next cell
            // of the same kind, so kinds stay paired. 36 rounds empty 72 cells, half of the
            // board's 144.
            var a = Array.FindIndex(tokens, t => t != "x" && t != "b");
            var b = Array.FindIndex(tokens, a + 1, t => t == tokens[a]);
            tokens[a] = tokens[b] = "x";
        }

        // The split dropped the dashes; the printed form ends every cell with one, the last
        // included, and the first assertion below compares that exact text.
        var half = string.Concat(tokens.Select(t => t + "-"));
        // The second quit-ok must still be accepted, yet the two presses print a single quit line.
        // The start after it opens the game again from the same folder.
        var (code, lines) = Run(dir,
        [
            "start", "load 5 " + half, "press hint", "wait 100", "print board", "print timer", "print hud",
            "press quit", "print screens", "press quit-ok", "press quit-ok",
            "start", "print board", "print timer", "print hud", "print screens", "print prefs",
        ]);
        Assert.Equal(0, code);
        Assert.Equal("board " + half, lines[0]);
        Assert.StartsWith("timer duration=555 elapsed=100 ", lines[1]);
        Assert.Equal("hud level=\"Level 5/100\" hints=1 sound=on theme=0 set=1 stuck=false", lines[2]);
        Assert.Equal(["screens hud,ask-exit", "quit"], lines[3..5]);
        Assert.Equal(lines[..3], lines[5..8]);
        Assert.Equal("screens hud,pause", lines[8]);
        Assert.Contains("pref loadsave=0", lines);
    }

    /// <summary>
    /// Having a screen listed is not enough to use it: the listing after start already names
    /// select, but a cell can be chosen only once play has opened the table.
    /// </summary>
    [Theory]
    [InlineData(new[] { "start", "press next" }, "error line 2: button next is not on screen")]
    [InlineData(new[] { "start", "level 1", "press play" }, "error line 3: button play is not on screen")]
    [InlineData(new[] { "start", "select 1" }, "error line 2: the level table is not on screen")]
    [InlineData(new[] { "start", "press play", "wait 1", "select 101" }, "error line 4: the level table has cells 1 to 100, not 101")]
    [InlineData(new[] { "start", "start" }, "error line 2: 'start' may come only at the beginning or after the game quit")]
    [InlineData(new[] { "start", "press exit", "print screens" }, "error line 3: the game has quit: the next command must be 'start'")]
    public void A_screen_command_that_cannot_run_stops_the_script_with_exit_code_2(string[] script, string message)
    {
        var (code, lines) = Run(null, script);
        Assert.Equal(2, code);
        Assert.Equal(message, lines[^1]);
    }

    [Fact]
    public void Exit_on_home_quits_and_start_opens_the_game_again_on_the_same_data()
    {
        // Even with no folder given, the sound setting must last from one start to the next within
        // a run.
        var (code, lines) = Run(null, ["start", "press sound", "press exit", "start", "print screens", "print prefs"]);
        Assert.Equal(0, code);
        Assert.Equal(["quit", "screens home,select"], lines[..2]);
        Assert.Contains("pref sound=0", lines);
    }

    [Fact]
    public void Commands_from_a_stream_are_answered_one_by_one_as_they_arrive()
    {
        var output = new StringWriter();
        var input = new LineByLine(output, ["start", "print screens", "press play", "wait 1", "print screens"]);
        Assert.Equal(0, ScriptRunner.Run(input, 3, null, output, SqliteStores.Open));
        // A runner that read ahead would leave empty snapshots for later lines. The output of the
        // last command has no snapshot, since no line is requested after it.
        Assert.Equal(["", "", "screens home,select\n", "screens home,select\n", "screens home,select\n"], input.SeenBefore);
    }

    // Hands out one line at a time and notes what had been printed before each next line was asked for.
    private sealed class LineByLine(StringWriter output, string[] lines) : TextReader
    {
        private readonly StringBuilder pending = new();
        private int next;

        public List<string> SeenBefore { get; } = new();

        /// <summary>
        /// TextReader builds its other reads on this method, so a caller asking for a whole block
        /// would pull in several lines and change the snapshots.
        /// </summary>
        public override int Read()
        {
            if (pending.Length == 0)
            {
                if (next == lines.Length)
                {
                    return -1;
                }

                SeenBefore.Add(output.ToString().Replace("\r", ""));
                pending.Append(lines[next++]).Append('\n');
            }

            var ch = pending[0];
            pending.Remove(0, 1);
            return ch;
        }
    }
}
