/*
 * Plays the game through script lines that press gamepad buttons and checks what the runner
 * prints. The long test feeds the runner from Commands, an iterator that looks at the live game to
 * choose each next line, with LineFeed handing those lines over as text. This works only because
 * the lines are made lazily: the runner must have executed one line before the iterator resumes
 * and reads the cursor or the board. The other tests run fixed scripts for wrong button names and
 * for shortcuts.
 */
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Headless;
using Vantor.Headless.Script;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Script;

/// <summary>The game played with a gamepad alone, through the runner's 'pad' command.</summary>
public sealed class PadScriptTests
{
    /// <summary>
    /// Set by the factory passed to the runner, so the iterator and the runner share one game. It
    /// is null until the runner creates the game.
    /// </summary>
    private HeadlessGame? game;
    private int pairs;

    private HeadlessGame Game => game ?? throw new InvalidOperationException("not started");

    /// <summary>
    /// Looked up afresh at each use, so a caller reads the position after the latest command.
    /// </summary>
    private BoardCursor Cursor => Game.Scene.Find(GameScene.CursorName)!.GetComponent<BoardCursor>()!;

    [Fact]
    public void A_whole_level_is_won_with_pad_commands_alone_from_the_home_screen()
    {
        var sent = new List<string>();
        var output = new StringWriter();
        var code = ScriptRunner.Run(
            new LineFeed(Commands(), sent),
            4,
            null,
            output,
            (s, dir) => game = ScriptRunner.Headless(SqliteStores.Open)(s, dir));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

        Assert.Equal(0, code);
        Assert.Equal("screens hud", lines[0]);
        Assert.StartsWith("win stars=", lines[1], StringComparison.Ordinal);
        Assert.Equal("screens hud,win", lines[2]);
        Assert.Equal(3, lines.Length);
        Assert.All(sent, l => Assert.Matches("^(start|pad (up|down|left|right|a)|wait [0-9.]+|print (screens|win))$", l));
        // Every tile of the 16 × 9 board picked with A, and one press each on home and the level table.
        Assert.Equal(72, pairs);
        // With 72 pairs that is 2 + 144 = 146 presses, so a single extra or repeated pick fails.
        Assert.Equal(2 + (2 * pairs), sent.Count(l => l == "pad a"));
    }

    [Theory]
    [InlineData("pad x", "error line 2: unknown pad button x (buttons: up, down, left, right, a, b, start, y)")]
    [InlineData("pad 1", "error line 2: unknown pad button 1 (buttons: up, down, left, right, a, b, start, y)")]
    [InlineData("pad", "error line 2: usage: pad NAME")]
    public void A_wrong_pad_line_stops_the_script_with_its_error(string line, string expected)
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(["start", line, "print screens"], 1, null, output, SqliteStores.Open);
        Assert.Equal(2, code);
        Assert.Equal([expected], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void Pad_buttons_reach_the_same_shortcuts_as_their_keys()
    {
        var output = new StringWriter();
        var code = ScriptRunner.Run(
            ["start", "level 1", "pad y", "print hud", "pad start", "print screens", "pad start", "print screens", "wait 1", "pad b", "print screens", "pad b", "print screens"],
            1,
            null,
            output,
            SqliteStores.Open);
        Assert.Equal(0, code);
        Assert.Equal(
            [
                "hud level=\"Level 1/100\" hints=1 sound=on theme=0 set=1 stuck=false",
                "screens hud,pause",
                "screens hud",
                "screens hud,pause",
                "screens hud",
            ],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    // From home to the level with A, then every pair with the D-pad and A; the next line is made
    // only once the last has run, from the game as it stands.
    private IEnumerable<string> Commands()
    {
        yield return "start";
        foreach (var c in new[] { "pad a", "wait 1.5", "pad a", "wait 0.5", "print screens" })
        {
            yield return c;
        }

        // Maps a (row, column) change of the cursor to the pad command that causes it, learnt by
        // trying rather than assumed.
        var steps = new Dictionary<(int, int), string>();

        foreach (var (go, back) in new[] { ("right", "left"), ("down", "up") })
        {
            var (r, c) = (Cursor.row, Cursor.col);
            yield return "pad " + go;
            var (first, second) = (go, back);
            // The cursor did not move, as at a board edge, so the opposite button is tried and the
            // two swap roles.
            if ((Cursor.row, Cursor.col) == (r, c))
            {
                (first, second) = (back, go);
                yield return "pad " + back;
            }

            var d = (Cursor.row - r, Cursor.col - c);
            Assert.NotEqual((0, 0), d);
            // If "right" moved the cursor by (0, 1), then (0, 1) maps to "pad right" and (0, -1)
            // to "pad left". The second command then takes the cursor back to where it was.
            steps[d] = "pad " + first;
            steps[(-d.Item1, -d.Item2)] = "pad " + second;
            yield return "pad " + second;
        }

        // The guard counts waits as well as pairs, so a board that never comes to rest fails the
        // test instead of hanging it.
        for (var guard = 0; Game.Query.Win is null; guard++)
        {
            Assert.True(guard < 1000, "the level did not end");
            if (!Game.Query.Playing || !Game.Query.AtRest || Game.Query.Scan() is not { Available: true, First: { } a, Second: { } b })
            {
                yield return "wait 0.2";
                continue;
            }

            // Fetched before the picks, since the loop at the end watches this same tile until the
            // match has switched it off.
            var tile = Game.Query.TileAt(a);
            pairs++;
            foreach (var cell in new[] { a, b })
            {
                while (Cursor.row != cell.R)
                {
                    // One step per line: the cursor is read again after each, and the sign gives
                    // the direction. From row 2 to row 5 the key is (1, 0), used three times.
                    yield return steps[(Math.Sign(cell.R - Cursor.row), 0)];
                }

                while (Cursor.col != cell.C)
                {
                    yield return steps[(0, Math.Sign(cell.C - Cursor.col))];
                }

                yield return "pad a";
            }

            while (tile.ActiveSelf)
            {
                yield return "wait 0.1";
            }
        }

        yield return "print win";
        yield return "print screens";
    }

    // Script lines handed out one at a time, each made when the runner asks for it.
    private sealed class LineFeed(IEnumerable<string> lines, List<string> sent) : TextReader
    {
        private readonly IEnumerator<string> next = lines.GetEnumerator();
        private string pending = "";
        private int at;
        private bool ended;

        /// <summary>
        /// Advances the iterator only when the pending line is used up, which is when the game is
        /// asked for its next move. Once the lines have ended it keeps returning -1.
        /// </summary>
        public override int Read()
        {
            if (at == pending.Length)
            {
                if (ended || !next.MoveNext())
                {
                    ended = true;
                    return -1;
                }

                sent.Add(next.Current);
                pending = next.Current + "\n";
                at = 0;
            }

            return pending[at++];
        }

        public override int Peek() => ended ? -1 : at < pending.Length ? pending[at] : '\n';
    }
}
