/*
 * Turns the program's argument list into one immutable record and builds the text that --help
 * prints. Parse walks the arguments once, copying the record with one property changed for each
 * option, and only then checks the options against each other. Number and Text check single
 * values, while NotForScripts finds options that clash with a play script. A bad argument ends
 * parsing with a CommandLineException, so a caller gets a complete record or none. HelpText lays
 * out its tables through Entry, which does the column work. The help table and the switch in Parse
 * are separate lists, kept in step by hand.
 */
using System.Globalization;
using System.Text;
using Vantor.Game.Level;

namespace Vantor.Desktop;

/// <summary>
/// The program's options. <see cref="Parse"/> accepts "--name value" and "--name=value";
/// a later occurrence of an option replaces an earlier one.
/// </summary>
public sealed record CommandLine
{
    /// <summary>
    /// The --help table repeats this number and the height's as plain text, so a change here needs
    /// one there too.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private const int MinSize = 320;

    /// <summary>The largest window side accepted.</summary>
    public const int MaxSize = 16384;

    // Options a player sees in --help, in the order shown.
    private static readonly (string Name, string Value, string Meaning)[] Listed =
    [
        ("--width", "W", "window width in pixels for this run, at least 880 (default: as last closed, else 1280)"),
        ("--height", "H", "window height in pixels for this run, at least 560 (default: as last closed, else 720)"),
        ("--fullscreen", "", "start borderless full-screen this run (Alt+Enter or F11 toggles it)"),
        ("--level", "N", "for testing: start level N (1 to 100) at once, locked or not, instead of the home screen"),
        ("--data-dir", "DIR", "keep progress in DIR instead of the user's data folder"),
        ("--seed", "N", "seed the random generator (reproducible boards)"),
        ("--msaa", "", "4x multisample anti-aliasing (smoother edges, slower)"),
        ("--frames", "N", "draw N frames, then quit"),
        ("--screenshot", "FILE", "save the last drawn frame as a PNG before quitting"),
        ("--script", "FILE", "run a play script without a window and print what it asks for"),
        ("--window", "", "with --script: run it in the window, drawing every frame"),
        ("-V, --version", "", "print the version and quit"),
        ("-h, --help", "", "show this list"),
    ];

    /// <summary>The width --help keeps within.</summary>
    public const int HelpColumns = 80;

    /// <summary>
    /// Made up of a margin of 2, a name field of 19 and one space; Entry derives its padding from
    /// it, so the three always add up to this column.
    /// </summary>
    private const int HelpIndent = 22;

    /// <summary>
    /// Parse alone checks the range; a record built directly with an initializer takes any number.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>--width or --height was given: this run's size comes from the command line.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }
    /// <summary>
    /// Null sets no limit; Parse accepts only 1 or more, so a given count is never 0.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null, not 0, means no seed was given: 0 and negative numbers are seeds like others.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>A level to start at once; 0 opens the home screen.</summary>
    public int Level { get; init; }
    public bool Msaa { get; init; }
    public string? ScriptFile { get; init; }
    /// <summary>
    /// Parse lets this be true only together with ScriptFile.
    /// </summary>
    public bool Window { get; init; }
    /// <summary>
    /// Parse only records this and Version, and still checks the remaining arguments: "--help
    /// --bogus" throws instead of returning a record that asks for help.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>What the program's exit codes mean, as --help lists them.</summary>
    public static readonly (int Code, string Meaning)[] ExitCodes =
    [
        (0, "done"),
        (1, "an error, said on standard error: no window or OpenGL, an unusable data folder or progress file"),
        (2, "a wrong option, or a play-script line that cannot run"),
        (3, "the window was closed during a --window script"),
        (Storage.DataFolderInUseException.InUseExitCode, "another Vantor is running on the same data folder"),
    ];

    public static string HelpText
    {
        // Built anew at each read; the file locations depend on the system the program runs on.
        get
        {
            var text = new StringBuilder();
            text.AppendLine("Vantor: a tile-matching puzzle game.");
            text.AppendLine();
            text.AppendLine("usage: vantor [options]");
            text.AppendLine();
            text.AppendLine("options:");
            foreach (var (name, value, meaning) in Listed)
            {
                // An option without a value gets its bare name, with no trailing space to count
                // against the name field.
                Entry(text, value.Length == 0 ? name : name + " " + value, meaning);
            }

            text.AppendLine();
            text.AppendLine("exit codes:");
            foreach (var (code, meaning) in ExitCodes)
            {
                Entry(text, code.ToString(CultureInfo.InvariantCulture), meaning);
            }

            text.AppendLine();
            text.AppendLine("files:");
            // These paths are literal text, not asked of the code that opens the files, so they
            // must be changed along with it.
            Entry(text, "progress", OperatingSystem.IsWindows() ? @"%LOCALAPPDATA%\Vantor\progress.db (or in --data-dir DIR)"
                : OperatingSystem.IsMacOS() ? "~/Library/Application Support/Vantor/progress.db (or in --data-dir DIR)"
                : "$XDG_DATA_HOME/vantor/progress.db, else ~/.local/share/vantor/progress.db (or in --data-dir DIR)");
            Entry(text, "log", OperatingSystem.IsWindows() ? @"%LOCALAPPDATA%\Vantor\vantor.log"
                : OperatingSystem.IsMacOS() ? "~/Library/Logs/Vantor/vantor.log"
                : "$XDG_STATE_HOME/vantor/vantor.log, else ~/.local/state/vantor/vantor.log");
            return text.ToString();
        }
    }

    // "  left                meaning", the meaning wrapped at word ends under its own column.
    private static void Entry(StringBuilder text, string left, string meaning)
    {
        text.Append("  ").Append(left.PadRight(HelpIndent - 3)).Append(' ');
        // PadRight never shortens, so a name of 20 characters or more runs past its field; its
        // meaning then starts on a fresh line, at the same column as the others.
        if (left.Length > HelpIndent - 3)
        {
            text.AppendLine().Append(' ', HelpIndent);
        }

        var column = HelpIndent;
        var first = true;
        foreach (var word in meaning.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The 1 is the space due before the word. At column 70 a word of 9 letters ends
            // exactly at 80 and stays; one of 10 moves down. The first word of a line is never
            // moved, so one too long for the column overruns it instead of leaving an empty line.
            if (!first && column + 1 + word.Length > HelpColumns)
            {
                text.AppendLine().Append(' ', HelpIndent);
                column = HelpIndent;
                first = true;
            }

            if (!first)
            {
                text.Append(' ');
                column++;
            }

            text.Append(word);
            column += word.Length;
            first = false;
        }

        text.AppendLine();
    }

    /// <summary>The options in <paramref name="args"/>; throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            // Only the exact short forms are mapped, so "-h=1" stays as it is and is refused below
            // as an unexpected argument.
            var arg = args[i] switch
            {
                "-h" => "--help",
                "-V" => "--version",
                var a => a,
            };
            // Refuses stray words, single-dash arguments and a bare "--". Values never get here,
            // because Value has already stepped over them.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new CommandLineException($"unexpected argument '{arg}'");
            }

            string name = arg;
            string? inline = null;
            // Only the first '=' divides, so "--data-dir=a=b" gives the value "a=b". With nothing
            // after it, the inline value is empty but not null, which still counts as given.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Moves the loop's own index when it takes the next argument, so a case must call it
            // just once; a second call would swallow the argument after that.
            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                if (i + 1 >= args.Count)
                {
                    throw new CommandLineException($"{name} needs a value");
                }

                // Catches a forgotten value before the next option is eaten as one. A value that
                // itself starts with "--" has to be written as "--name=value".
                if (IsOption(args[i + 1]))
                {
                    throw new CommandLineException($"{name} needs a value before {args[i + 1]}");
                }

                return args[++i];
            }

            // Flags call this so that "--msaa=off" is refused rather than read as on.
            void NoValue()
            {
                if (inline is not null)
                {
                    throw new CommandLineException($"{name} takes no value");
                }
            }

            // A new option needs a case here and a row in the help table; nothing checks that both
            // exist.
            switch (name)
            {
                case "--width":
                    // One side is enough to mark the size as given: "--width 1000" alone yields
                    // 1000 by 720.
                    result = result with { Width = Number(name, Value(), MinSize, MaxSize), SizeGiven = true };
                    break;
                case "--height":
                    result = result with { Height = Number(name, Value(), MinSize, MaxSize), SizeGiven = true };
                    break;
                case "--fullscreen":
                    NoValue();
                    result = result with { Fullscreen = true };
                    break;
                case "--frames":
                    result = result with { Frames = Number(name, Value(), 1, int.MaxValue) };
                    break;
                case "--screenshot":
                    result = result with { Screenshot = Text(name, Value()) };
                    break;
                case "--data-dir":
                    result = result with { DataDir = Text(name, Value()) };
                    break;
                case "--seed":
                    result = result with { Seed = Number(name, Value(), int.MinValue, int.MaxValue) };
                    break;
                case "--level":
                    // The lower bound of 1 keeps 0 free to mean that no level was asked for, which
                    // NotForScripts relies on.
                    result = result with { Level = Number(name, Value(), 1, Map.LayoutCount) };
                    break;
                case "--msaa":
                    NoValue();
                    result = result with { Msaa = true };
                    break;
                case "--script":
                    result = result with { ScriptFile = Text(name, Value()) };
                    break;
                case "--window":
                    NoValue();
                    result = result with { Window = true };
                    break;
                case "--help":
                    NoValue();
                    result = result with { Help = true };
                    break;
                case "--version":
                    NoValue();
                    result = result with { Version = true };
                    break;
                default:
                    throw new CommandLineException($"unknown option '{name}'");
            }
        }

        // Checked after the loop, so --window may come before or after --script.
        if (result.Window && result.ScriptFile is null)
        {
            throw new CommandLineException("--window goes with --script FILE (the window opens by itself without it)");
        }

        if (result.ScriptFile is not null && NotForScripts(result) is { } problem)
        {
            throw new CommandLineException(problem);
        }

        return result;
    }

    // Options a play script would ignore: refused, so a run never seems to do what it does not.
    private static string? NotForScripts(CommandLine options)
    {
        // Refused with any script, whether or not it runs in the window.
        var own = new List<string>();
        if (options.Level > 0)
        {
            own.Add("--level");
        }

        if (options.Frames is not null)
        {
            own.Add("--frames");
        }

        if (options.Screenshot is not null)
        {
            own.Add("--screenshot");
        }

        // These matter only when there is a window, so --window lifts the objection.
        var window = new List<string>();
        if (!options.Window)
        {
            if (options.SizeGiven)
            {
                // Both sides share one entry, as SizeGiven does not tell which was given; it
                // counts as one name, hence "applies".
                window.Add("--width/--height");
            }

            if (options.Fullscreen)
            {
                window.Add("--fullscreen");
            }

            if (options.Msaa)
            {
                window.Add("--msaa");
            }
        }

        var parts = new List<string>();
        if (own.Count > 0)
        {
            parts.Add($"{Listed(own)} {(own.Count == 1 ? "does" : "do")} not apply to --script: the script itself opens levels, waits and saves screenshots ('level N', 'wait S', 'screenshot FILE')");
        }

        if (window.Count > 0)
        {
            parts.Add($"{Listed(window)} {(window.Count == 1 ? "applies" : "apply")} to --script only with --window");
        }

        // Both complaints can hold at once, as for "--script f --level 3 --msaa"; they are then
        // reported together, so the user can mend them in one go.
        return parts.Count == 0 ? null : string.Join("; ", parts);

        // Needs at least one name, which both callers check first. Three names read "a, b and c".
        // Inside this method it hides the help table of the same name.
        static string Listed(List<string> names) =>
            names.Count == 1 ? names[0] : string.Join(", ", names[..^1]) + " and " + names[^1];
    }

    // An option's name where a value is due ("--screenshot --frames 3"); "--x=v" or "-5" are values.
    private static bool IsOption(string arg) => arg.Length > 2 && arg.StartsWith("--", StringComparison.Ordinal);

    /// <summary>
    /// Takes digits with an optional leading sign, whatever the user's locale; spaces, separators
    /// and decimals fail, and so does a number too large for an int.
    /// </summary>
    private static int Number(string name, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            // An upper bound of int.MaxValue is no real limit, so "--frames 0" is told "at least
            // 1"; --seed, open at both ends, names the full range.
            var range = max == int.MaxValue && min != int.MinValue ? $"a whole number of at least {min}"
                : $"a whole number from {min} to {max}";
            throw new CommandLineException($"{name} expects {range}, not '{value}'");
        }

        return n;
    }

    /// <summary>
    /// Blank input is refused, but spaces around other text are kept, since the value is returned
    /// untrimmed.
    /// </summary>
    private static string Text(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{name} needs a non-empty value") : value;
}
