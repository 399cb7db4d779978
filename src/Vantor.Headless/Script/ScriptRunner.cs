/*
 * Drives a HeadlessGame from text commands and writes their answers to one output writer. The Run
 * overloads lead to one of two loops, over a list read beforehand or over lines fetched one at a
 * time, and both feed Line. Line cuts the comment, passes the rest to Execute and turns a
 * ScriptError into an error line and a false return, which ends the run with 2. Execute checks the
 * word count and dispatches to a handler, which reaches the game through a property that throws
 * until Start has made one. The current game, the quit flag, the data folder and the count of
 * printed sounds carry over between commands, so the order of the script's lines matters.
 */
using System.Globalization;
using System.Text;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;
using Vantor.Game.Platform;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Headless.Script;

/// <summary>
/// Runs a play script against the real game scene, headless: one command per line, words
/// apart by any whitespace, blank lines skipped and a # at the start or after whitespace
/// beginning a comment. Prints only what the commands ask for; the same seed and
/// script always print the same. Exit code 0 at the end, 2 at the first line it cannot run.
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    /// <summary>The longest script file read.</summary>
    public const int MaxScriptBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Counted in UTF-16 units, without the ellipsis that Shown adds after a cut.
    /// </summary>
    private const int MaxShown = 80;
    /// <summary>
    /// Game time, not wall time: 2 s is 120 frames of 1/60 s, run as fast as they compute.
    /// </summary>
    private const double QuitWaitSeconds = 2;

    private readonly int seed;
    /// <summary>
    /// Null means no folder was given; Start then makes a temporary one and keeps it in ownFolder.
    /// </summary>
    private readonly string? dataDir;
    private readonly TextWriter output;
    /// <summary>
    /// Called again at every 'start' that is allowed, with the same seed and the same folder.
    /// </summary>
    private readonly Func<int, string, HeadlessGame> makeGame;
    private HeadlessGame? game;
    /// <summary>
    /// Index in the current game's list of played sounds of the first one not yet printed; it
    /// belongs to that game and goes back to 0 with a new one.
    /// </summary>
    private int soundsPrinted;
    /// <summary>
    /// True from the moment a quit is noted until the next 'start'. It only chooses which message a
    /// command without a game gets.
    /// </summary>
    private bool quit;
    /// <summary>
    /// Set only when no data folder was given, so Dispose never deletes a folder the caller named.
    /// </summary>
    private string? ownFolder;

    private ScriptRunner(int seed, string? dataDir, TextWriter output, Func<int, string, HeadlessGame> makeGame)
    {
        this.seed = seed;
        this.dataDir = dataDir;
        this.output = output;
        this.makeGame = makeGame;
    }

    /// <summary>The game 'start' makes by default: headless, on the store <paramref name="openStore"/> opens.</summary>
    public static Func<int, string, HeadlessGame> Headless(StoreOpener openStore) =>
        // Log lines (a store moved aside, a saved board rejected) go to standard error, not into the script's output.
        (s, dir) => new HeadlessGame(openStore, s, dir, new GameOptions { StartLevel = 0 }, logTo: new ConsoleLog());

    /// <summary>
    /// The overloads that take a store opener wrap it with Headless and go on to the one that takes
    /// makeGame for the same kind of input.
    /// </summary>
    public static int Run(string file, int? seed, string? dataDir, TextWriter output, StoreOpener openStore) =>
        Run(file, seed, dataDir, output, Headless(openStore));

    public static int Run(IReadOnlyList<string> lines, int? seed, string? dataDir, TextWriter output, StoreOpener openStore) =>
        Run(lines, seed, dataDir, output, Headless(openStore));

    public static int Run(TextReader input, int? seed, string? dataDir, TextWriter output, StoreOpener openStore) =>
        Run(input, seed, dataDir, output, Headless(openStore));

    /// <param name="makeGame">Makes the game for 'start' from the seed and data folder.</param>
    public static int Run(string file, int? seed, string? dataDir, TextWriter output, Func<int, string, HeadlessGame> makeGame)
    {
        if (file == "-")
        {
            // "-" means standard input. It goes through the line-by-line loop, so each command
            // runs and is answered before the input has ended.
            return Run(ScriptText.Open(Console.OpenStandardInput(), MaxScriptBytes), seed, dataDir, output, makeGame);
        }

        // ReadScript returns null on success and the reason as text on failure.
        if (ReadScript(file, out var lines) is { } problem)
        {
            output.WriteLine($"error line 0: cannot read {Shown(file)}: {Shown(problem)}");
            return 2;
        }

        // The whole file has been read by now, so a read error can't come after some commands have
        // already run.
        return Run(lines, seed, dataDir, output, makeGame);
    }

    public static int Run(IReadOnlyList<string> lines, int? seed, string? dataDir, TextWriter output, Func<int, string, HeadlessGame> makeGame)
    {
        // Without a seed the run uses 0, so it repeats like a seeded one. The using closes the
        // game and removes the runner's own folder on each way out, the early return included.
        using var runner = new ScriptRunner(seed ?? 0, dataDir, output, makeGame);
        for (var i = 0; i < lines.Count; i++)
        {
            // Blank and comment lines are counted too, so the number in an error matches the line
            // in an editor.
            if (!runner.Line(i + 1, lines[i]))
            {
                return 2;
            }
        }

        return 0;
    }

    /// <summary>Reads commands as they come (a tool driving the game line by line) and answers each at once.</summary>
    public static int Run(TextReader input, int? seed, string? dataDir, TextWriter output, Func<int, string, HeadlessGame> makeGame) =>
        Run(() => ReadLine(input), seed, dataDir, output, makeGame);

    /// <summary>As <see cref="Run(TextReader, int?, string?, TextWriter, Func{int, string, HeadlessGame})"/>, from a script's bytes as a file holds them.</summary>
    public static int Run(ScriptText input, int? seed, string? dataDir, TextWriter output, Func<int, string, HeadlessGame> makeGame) =>
        Run(input.ReadLine, seed, dataDir, output, makeGame);

    public static int Run(ScriptText input, int? seed, string? dataDir, TextWriter output, StoreOpener openStore) =>
        Run(input, seed, dataDir, output, Headless(openStore));

    private static int Run(Func<string?> next, int? seed, string? dataDir, TextWriter output, Func<int, string, HeadlessGame> makeGame)
    {
        using var runner = new ScriptRunner(seed ?? 0, dataDir, output, makeGame);
        var number = 0;
        // Only null ends the input; an empty string is a blank line and is still counted.
        while (next() is { } line)
        {
            number++;
            var ok = runner.Line(number, line);
            // Flushed before the next line is read: a tool that waits for the answer before
            // sending its next command would otherwise wait forever. It also comes before the
            // return, so an error line gets out.
            output.Flush();
            if (!ok)
            {
                return 2;
            }
        }

        return 0;
    }

    // One line of the script; false after printing its error line.
    private bool Line(int number, string text)
    {
        var line = WithoutComment(text).Trim();
        if (line.Length == 0)
        {
            return true;
        }

        try
        {
            Execute(line);
            // Checked after every command that succeeds, so a quit is reported with whichever
            // command ran the frames it came in.
            NoteQuit();
            return true;
        }
        catch (ScriptError e)
        {
            // Only ScriptError ends up here. Any other exception passes through Run to its caller,
            // after the runner is disposed.
            output.WriteLine($"error line {number}: {Printable(e.Message)}");
            return false;
        }
    }

    // A line of standard input, cut at the longest script a file may hold.
    private static string? ReadLine(TextReader input)
    {
        var sb = new StringBuilder();
        int ch;
        while ((ch = input.Read()) >= 0)
        {
            // Returns as soon as the newline comes, without reading on, so an interactive sender
            // gets its answer. A '\r' before it stays in the text and is trimmed off in Line.
            if (ch == '\n')
            {
                return sb.ToString();
            }

            // Past the limit, characters are still read but dropped, so memory stays bounded and
            // the next call begins at the next line, not in the middle of this one.
            if (sb.Length < MaxScriptBytes)
            {
                sb.Append((char)ch);
            }
        }

        // A last line without a newline still counts; input that ends right after a newline gives
        // null instead of one more empty line.
        return sb.Length > 0 ? sb.ToString() : null;
    }

    // When the game has asked to quit, it ends here: "quit", and only 'start' may follow.
    private void NoteQuit()
    {
        if (game is not null && game.Platform.QuitCount > 0)
        {
            // Disposing the game closes its store, so the next 'start' can open the same folder.
            // The folder stays, because it was handed to the game and is not the game's own.
            game.Dispose();
            game = null;
            quit = true;
            output.WriteLine("quit");
        }
    }

    public void Dispose()
    {
        // The game goes first, since its store lives in the folder deleted below.
        game?.Dispose();
        game = null;
        if (ownFolder is not null)
        {
            try
            {
                // A folder that can't be deleted, or was never created, is left without a word, so
                // clean-up doesn't change the exit code.
                Directory.Delete(ownFolder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private HeadlessGame Game => game ?? throw new ScriptError(quit
        ? "the game has quit: the next command must be 'start'"
        : "the script must begin with 'start'");

    // Through Game, so a command before 'start' gets the script's own message.
    private GameQuery Query => Game.Query;

    private void Execute(string line)
    {
        // A null separator splits at any whitespace, and the cast picks the overload. The line is
        // trimmed and not empty, so words[0] exists. There is no quoting: an argument with a space
        // in it, such as a file name, becomes two words and fails the count check.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var args = words[1..];
        switch (words[0])
        {
            case "start":
                Expect(args, 0, "start");
                Start();
                break;
            case "press":
                Expect(args, 1, "press NAME");
                Press(args[0]);
                break;
            case "key":
                Expect(args, 1, "key NAME");
                PressKey(args[0]);
                break;
            case "pad":
                Expect(args, 1, "pad NAME");
                PressPad(args[0]);
                break;
            case "select":
                Expect(args, 1, "select N");
                // Parsed with Int and not Level: HeadlessGame.Select checks the number against the
                // cells the table has, and its message names that range.
                Select(Int(args[0], "level"));
                break;
            case "solve":
                Expect(args, 0, "solve");
                Solve();
                break;
            case "level":
                Expect(args, 1, "level N");
                StartLevel(Level(args[0]), null);
                break;
            case "load":
                Expect(args, 2, "load N STRING");
                StartLevel(Level(args[0]), args[1]);
                break;
            case "tap":
                Expect(args, 2, "tap R C");
                Tap(Cell(args[0], args[1]));
                break;
            case "wait":
                Expect(args, 1, "wait S");
                Game.Wait(Seconds(args[0]));
                break;
            case "hint":
                Expect(args, 0, "hint");
                Hint();
                break;
            case "path":
                Expect(args, 4, "path R1 C1 R2 C2");
                Path(Cell(args[0], args[1]), Cell(args[2], args[3]));
                break;
            case "scan":
                Expect(args, 0, "scan");
                Scan();
                break;
            case "screenshot":
                Expect(args, 1, "screenshot FILE");
                // Null unless the maker of the game has set it, as a window does; the default
                // headless game leaves it unset.
                var shoot = Game.Screenshot ?? throw new ScriptError("screenshot needs the window: run the script with --window");
                if (shoot(args[0]) is { } error)
                {
                    throw new ScriptError(error);
                }

                break;
            case "print":
                Expect(args, 1, "print board|state|sounds|line|prefs|platform|screens|timer|select|win|hud");
                Print(args[0]);
                break;
            default:
                throw new ScriptError($"unknown command '{Shown(words[0])}'");
        }
    }

    private void StartLevel(int level, string? saved) => Query.StartLevel(level, saved);

    private void Tap(Vec2 cell)
    {
        // Checked before TileAt is asked, so a cell outside the playing area ends as a script
        // error with its coordinates.
        if (!Query.IsInner(cell))
        {
            throw new ScriptError($"cell {cell.Print()} is not an inner cell of the board");
        }

        // Runs a single frame. A removal started by the second tap of a pair takes longer, so a
        // script has to 'wait' before it looks at the result.
        Game.TapObject(Query.TileAt(cell));
    }

    // The HUD's hint action (its gate and the hints left), without the button's press.
    private void Hint() => Query.Hint();

    private void Path(Vec2 first, Vec2 second)
    {
        if (!Query.IsInner(first) || !Query.IsInner(second))
        {
            throw new ScriptError("path cells must be inner cells of the board");
        }

        // Null means the two cells can't be joined; that is an answer, not an error, and the
        // script goes on.
        var found = Query.PathBetween(first, second);
        output.WriteLine(found is null ? "path none" : "path " + found.Print());
    }

    private void Scan()
    {
        var scan = Query.Scan();
        // Both ends must be present for a hint to print; with one missing the line says "none".
        var hint = scan.First is { } a && scan.Second is { } b ? a.Print() + b.Print() : "none";
        output.WriteLine($"scan available={Bool(scan.Available)} hint={hint} tcount={scan.Count}");
    }

    private void Print(string what)
    {
        // Taken before the switch, so before 'start' even an unknown word gets the message about
        // 'start'.
        var g = Game;
        var query = g.Query;
        switch (what)
        {
            case "board":
                output.WriteLine("board " + query.BoardText);
                break;
            case "state":
                var board = query.Board;
                var found = board.FoundFirst is { } f0 && board.FoundSecond is { } f1 ? f0.Print() + f1.Print() : "none";
                output.WriteLine(
                    $"state state={board.State} allow={Bool(board.Allow)} number={board.Number} sizeBlock={board.SizeBlock} " +
                    $"checkType={board.CheckType} pos1={board.Selected?.Print() ?? "none"} found={found} gameover={Bool(board.GameOver)} pause={Bool(board.Paused)}");
                break;
            case "sounds":
                var plays = g.Audio.Played;
                var sb = new StringBuilder("sounds");
                // Prints what was played since the last 'print sounds'. With 5 played and 3
                // already printed it writes entries 3 and 4, then moves the mark to 5; with
                // nothing new it writes "sounds" alone.
                for (var i = soundsPrinted; i < plays.Count; i++)
                {
                    sb.Append(' ').Append(plays[i]);
                }

                soundsPrinted = plays.Count;
                output.WriteLine(sb.ToString());
                break;
            case "line":
                output.WriteLine(query.Line is { } line
                    ? "line " + string.Concat(line.Select(p => $"({Num(p.X)},{Num(p.Y)},{Num(p.Z)})"))
                    : "line hidden");
                break;
            case "prefs":
                // One output line per stored key, so an empty store prints nothing.
                foreach (var kv in g.Store.Snapshot())
                {
                    output.WriteLine($"pref {kv.Key}={kv.Value}");
                }

                break;
            case "platform":
                PrintPlatform(g);
                break;
            case "screens":
                var shown = string.Join(",", Screens.Shown());
                output.WriteLine("screens " + (shown.Length == 0 ? "none" : shown));
                break;
            case "timer":
                var timer = query.Timer;
                output.WriteLine(
                    $"timer duration={Whole(timer.Duration)} elapsed={Whole(timer.Elapsed)} " +
                    $"fill={timer.Fill.ToString("0.0000", CultureInfo.InvariantCulture)} running={Bool(timer.Running)}");
                break;
            case "select":
                var max = query.MaxLevel;
                var stars = query.TableStars();
                // A dash stands for an empty table, so the field is never blank.
                output.WriteLine($"select max={max} stars={(stars.Count == 0 ? "-" : string.Join(",", stars.Select(n => n.ToString(CultureInfo.InvariantCulture))))}");
                break;
            case "win":
                output.WriteLine(query.Win is { } win ? $"win stars={win.Stars} answer={Bool(win.Answers)}" : "win hidden");
                break;
            case "hud":
                var hud = query.Hud;
                output.WriteLine(
                    $"hud level=\"{hud.LevelText}\" hints={hud.Hints} sound={(hud.SoundOn ? "on" : "off")} " +
                    $"theme={hud.Theme} set={hud.PictureSet} stuck={Bool(hud.Stuck)}");
                break;
            default:
                throw new ScriptError($"unknown print '{Shown(what)}' (board, state, sounds, line, prefs, platform, screens, timer, select, win or hud)");
        }
    }

    private ScreenMap Screens => Game.Screens;

    private void Start()
    {
        if (game is not null)
        {
            // A quit on its way (the HUD's save and quit waits half a second) is let happen first.
            if (game.Query.Board.State == MainState.State.Waiting)
            {
                try
                {
                    // The condition is tested before each frame, so a quit already asked for costs
                    // none.
                    game.Until(() => game.Platform.QuitCount > 0, HeadlessGame.FramesIn(QuitWaitSeconds));
                }
                catch (TimeoutException)
                {
                    throw new ScriptError($"the game was saving to quit but did not quit within {QuitWaitSeconds:0} s");
                }

                // Prints "quit", disposes the old game and clears the field, so its store is
                // closed before the new game opens the same folder.
                NoteQuit();
            }
            else
            {
                throw new ScriptError("'start' may come only at the beginning or after the game quit");
            }
        }

        // With ownFolder already set, a later 'start' reuses it.
        if (dataDir is null && ownFolder is null)
        {
            // The same folder for every start of this run, so a quit game continues where it was.
            ownFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantor-script-" + Guid.NewGuid().ToString("N"));
        }

        quit = false;
        // The new game records its sounds in a new list, so an index kept from the old one would
        // skip the first sounds.
        soundsPrinted = 0;
        game = makeGame(seed, dataDir ?? ownFolder!);
        // The first command meets a scene that has already been through one tick.
        game.Frames(1);
    }

    // A click on the middle of a shown button, through the input path.
    private void Press(string name)
    {
        // HeadlessGame.Press waits for a locked button and for the height of the press, and
        // returns false only when no button of that name is shown.
        if (!Game.Press(name))
        {
            throw new ScriptError($"button {Shown(name)} is not on screen");
        }
    }

    // A key pressed in the window; a button it presses has acted before the next command.
    private void PressKey(string name)
    {
        // Fetched before the name is checked, so a command before 'start' reports that and not a
        // bad key.
        var g = Game;
        // Enum.TryParse also takes numbers. IsDefined refuses those that match no key, and the
        // letter test those that do match one. The name has at least one character, because the
        // split drops empty words.
        if (!Enum.TryParse<Key>(name, true, out var key) || !Enum.IsDefined(key) || !char.IsLetter(name[0]))
        {
            // Listed in lower case; parsing ignores case, so they work as shown.
            var names = string.Join(", ", Enum.GetNames<Key>().Select(n => n.ToLowerInvariant()));
            throw new ScriptError($"unknown key {Shown(name)} (keys: {names})");
        }

        g.PressKey(key);
    }

    // A gamepad button: the key it stands for, through the same input path.
    private void PressPad(string name)
    {
        var g = Game;
        // The same three tests as for keys, so a button can't be given by its number.
        if (!Enum.TryParse<PadButton>(name, true, out var button) || !Enum.IsDefined(button) || !char.IsLetter(name[0]))
        {
            var names = string.Join(", ", Enum.GetNames<PadButton>().Select(n => n.ToLowerInvariant()));
            throw new ScriptError($"unknown pad button {Shown(name)} (buttons: {names})");
        }

        g.PressPad(button);
    }

    private void Select(int level)
    {
        var g = Game;
        try
        {
            // Throws InvalidOperationException for a level outside the table, a table that is not
            // on screen or a cell that can't be scrolled into view; each becomes an error line and
            // ends the script.
            g.Select(level);
        }
        catch (InvalidOperationException e)
        {
            throw new ScriptError(e.Message);
        }
    }

    private void Solve()
    {
        var g = Game;
        try
        {
            var (moves, result) = g.Solve();
            // "lost" and "stuck" are results like "won" and don't end the script. Only a board
            // that can't be played, or a pair that doesn't go away in time, throws.
            output.WriteLine($"solved moves={moves} result={result}");
        }
        catch (InvalidOperationException e)
        {
            throw new ScriptError(e.Message);
        }
    }

    /// <summary>
    /// Halves round away from zero: 2.5 prints as 3, where the default rounding to even would give
    /// 2.
    /// </summary>
    private static string Whole(float seconds) =>
        ((int)MathF.Round(seconds, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);

    // Ads as the controller holds them, the last link opened, the runner's clipboard, toasts since start.
    private void PrintPlatform(HeadlessGame g)
    {
        var ads = g.Query.Ads;
        // An empty clipboard prints as "none", like a link that was never opened.
        var clipboard = g.Platform.Clipboard.Text;
        output.WriteLine(
            $"platform banner={(ads.BannerShowing ? "shown" : "hidden")} banners={ads.BannerShows} interstitials={ads.InterstitialShows} " +
            $"opened={g.Platform.Links.Last ?? "none"} clipboard={(clipboard.Length == 0 ? "none" : clipboard)} toasts={g.Platform.Toast.Toasts.Count}");
    }

    private static void Expect(string[] args, int count, string usage)
    {
        // The count must match exactly: a word too many is an error just as a missing one is.
        if (args.Length != count)
        {
            throw new ScriptError($"usage: {usage}");
        }
    }

    private static int Level(string text)
    {
        var n = Int(text, "level");
        // Only the lower bound is checked here; a level above the last one passes on to the game.
        if (n < 1)
        {
            throw new ScriptError($"level must be 1 or more, not {Shown(text)}");
        }

        return n;
    }

    /// <summary>
    /// Negative or too large numbers pass here; Tap and Path test the cell against the board. The
    /// row is parsed first, so with both wrong the error names the row.
    /// </summary>
    private static Vec2 Cell(string r, string c) => new(Int(r, "row"), Int(c, "column"));

    /// <summary>
    /// Only digits with an optional sign in front: "-3" and "+3" pass, while "3.0", "1,000" and
    /// numbers beyond 32 bits are refused.
    /// </summary>
    private static int Int(string text, string what) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ScriptError($"{what} '{Shown(text)}' is not a whole number");

    /// <summary>
    /// Exponents are allowed, so "1e2" is 100 s. NaN fails the comparisons and infinity the upper
    /// bound. The cap of 86400 s is 5,184,000 frames, well within the int that Wait casts to.
    /// </summary>
    private static double Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= 24 * 3600
            ? s
            : throw new ScriptError($"'{Shown(text)}' is not a number of seconds (0 to 86400)");

    /// <summary>Reads the script's lines; a file past <see cref="MaxScriptBytes"/> (or endless, like /dev/zero) is refused.</summary>
    private static string? ReadScript(string file, out string[] lines)
    {
        // The out parameter needs a value on every path; each failure returns with this empty
        // array.
        lines = [];
        if (Directory.Exists(file))
        {
            return "it is a folder, not a script file";
        }

        try
        {
            using var stream = File.OpenRead(file);
            var bytes = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Counts the bytes really read, not the length the file reports, and does so
                // before storing them, so the buffer never holds more than the limit. A file of
                // exactly the limit is accepted.
                if (bytes.Length + n > MaxScriptBytes)
                {
                    return $"longer than {MaxScriptBytes / (1024 * 1024)} MB";
                }

                bytes.Write(chunk, 0, n);
            }

            // Writing left the position at the end; without the rewind the reader would find no
            // lines.
            bytes.Position = 0;
            var reader = ScriptText.Open(bytes, MaxScriptBytes);
            var list = new List<string>();
            string? line;
            while ((line = reader.ReadLine()) is not null)
            {
                list.Add(line);
            }

            lines = [.. list];
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>The line up to a # that opens it or follows whitespace.</summary>
    private static string WithoutComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // A # inside a word is kept, so "load 3 a#b" stays whole while "scan # twice" becomes
            // "scan " and is trimmed by the caller.
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }

        return line;
    }

    /// <summary>A piece of the script as an error line shows it: printable, at most <see cref="MaxShown"/> characters.</summary>
    private static string Shown(string text)
    {
        // Control characters are replaced one for one first, so the length tested below is the
        // length shown.
        var printable = Printable(text);
        if (printable.Length <= MaxShown)
        {
            return printable;
        }

        // If the 80th unit is the first half of a surrogate pair, the cut falls one earlier, so
        // the text never ends in half a character.
        var cut = char.IsHighSurrogate(printable[MaxShown - 1]) ? MaxShown - 1 : MaxShown;
        return printable[..cut] + "…";
    }

    private static string Printable(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            // Newlines and tabs become '?' as well, which keeps each error on a single line of
            // output.
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Written out because bool.ToString gives "True" and "False" with capitals.
    /// </summary>
    private static string Bool(bool b) => b ? "true" : "false";

    private static string Num(float v)
    {
        var r = MathF.Round(v, 2, MidpointRounding.AwayFromZero);
        // A small negative such as -0.001 rounds to negative zero, which would print as "-0.00".
        // It compares equal to 0, so it is swapped for plain zero and prints "0.00".
        return (r == 0 ? 0f : r).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The one exception type Line catches; its message becomes the text of the error line, so
    /// handlers throw it for whatever the script's writer should be told.
    /// </summary>
    private sealed class ScriptError : Exception
    {
        public ScriptError(string message)
            : base(message)
        {
        }
    }
}
