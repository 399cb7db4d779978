/*
 * Pins down what CommandLine.Parse accepts, the exact text with which it rejects bad input, and
 * the layout of HelpText. Two tables drive the parser tests: Valid pairs arguments with the
 * expected CommandLine, and Invalid pairs them with the full message of a CommandLineException.
 * Rewording a message that is listed here therefore means changing its row too.
 */
using Vantor.Desktop;

namespace Vantor.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// An expected object sets just the properties its arguments change; the rest keep the defaults
    /// of a new CommandLine, so the default values themselves are not checked. A value may follow
    /// its option or an equals sign, and the last repeat wins: width 800 and then 900 gives 900.
    /// The equals form also lets a value begin with two dashes, as in --screenshot=--odd.png.
    /// </summary>
    public static TheoryData<string[], CommandLine> Valid => new()
    {
        { [], new CommandLine() },
        { ["--width", "1024", "--height", "768"], new CommandLine { Width = 1024, Height = 768, SizeGiven = true } },
        { ["--width=800", "--height=600", "--width=900"], new CommandLine { Width = 900, Height = 600, SizeGiven = true } },
        { ["--fullscreen", "--msaa"], new CommandLine { Fullscreen = true, Msaa = true } },
        { ["--frames", "3", "--screenshot", "/tmp/a b.png"], new CommandLine { Frames = 3, Screenshot = "/tmp/a b.png" } },
        { ["--data-dir", "saves", "--seed", "-42", "--level", "100"], new CommandLine { DataDir = "saves", Seed = -42, Level = 100 } },
        { ["--script", "play.txt", "--seed", "5"], new CommandLine { ScriptFile = "play.txt", Seed = 5 } },
        { ["--window", "--script", "play.txt", "--width=900", "--fullscreen"], new CommandLine { ScriptFile = "play.txt", Window = true, Width = 900, SizeGiven = true, Fullscreen = true } },
        { ["--frames", "1", "--screenshot=--odd.png"], new CommandLine { Frames = 1, Screenshot = "--odd.png" } },
        { ["--help"], new CommandLine { Help = true } },
        { ["-h"], new CommandLine { Help = true } },
        { ["--version"], new CommandLine { Version = true } },
        { ["-V", "--msaa"], new CommandLine { Version = true, Msaa = true } },
    };

    /// <summary>
    /// A following word that starts with two dashes counts as the next option, so --seed --level
    /// lacks a value, while --frames -1 takes -1 as the value and fails on its range. With
    /// --script, --frames and --screenshot are refused even beside --window, whereas the size,
    /// --fullscreen and --msaa are refused only without it. Several complaints are joined by a
    /// semicolon in one message.
    /// </summary>
    public static TheoryData<string[], string> Invalid => new()
    {
        { ["--size", "3"], "unknown option '--size'" },
        { ["-w", "3"], "unexpected argument '-w'" },
        { ["-v"], "unexpected argument '-v'" },
        { ["--version=2"], "--version takes no value" },
        { ["level"], "unexpected argument 'level'" },
        { ["--width"], "--width needs a value" },
        { ["--width", "wide"], "--width expects a whole number from 320 to 16384, not 'wide'" },
        { ["--height", "100"], "--height expects a whole number from 320 to 16384, not '100'" },
        { ["--level", "0"], "--level expects a whole number from 1 to 100, not '0'" },
        { ["--level", "101"], "--level expects a whole number from 1 to 100, not '101'" },
        { ["--frames", "-1"], "--frames expects a whole number of at least 1, not '-1'" },
        { ["--seed", "1.5"], "--seed expects a whole number from -2147483648 to 2147483647, not '1.5'" },
        { ["--seed", "2147483648"], "--seed expects a whole number from -2147483648 to 2147483647, not '2147483648'" },
        { ["--screenshot", "--frames", "3"], "--screenshot needs a value before --frames" },
        { ["--seed", "--level", "3"], "--seed needs a value before --level" },
        { ["--window"], "--window goes with --script FILE (the window opens by itself without it)" },
        { ["--fullscreen=yes"], "--fullscreen takes no value" },
        { ["--script", "a.play", "--level", "3"], "--level does not apply to --script: the script itself opens levels, waits and saves screenshots ('level N', 'wait S', 'screenshot FILE')" },
        { ["--script", "a.play", "--frames", "3", "--screenshot", "a.png", "--window"], "--frames and --screenshot do not apply to --script: the script itself opens levels, waits and saves screenshots ('level N', 'wait S', 'screenshot FILE')" },
        { ["--script", "a.play", "--width", "900"], "--width/--height applies to --script only with --window" },
        { ["--script", "a.play", "--level", "2", "--height", "900", "--fullscreen", "--msaa"], "--level does not apply to --script: the script itself opens levels, waits and saves screenshots ('level N', 'wait S', 'screenshot FILE'); --width/--height, --fullscreen and --msaa apply to --script only with --window" },
        { ["--data-dir", ""], "--data-dir needs a non-empty value" },
        { ["--bench-frames", "600"], "unknown option '--bench-frames'" },
    };

    /// <summary>
    /// Relies on CommandLine comparing by value; with reference equality every row would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Valid))]
    public void Parses_the_options(string[] args, CommandLine expected) => Assert.Equal(expected, CommandLine.Parse(args));

    /// <summary>
    /// Assert.Throws accepts the exact type alone, so a derived exception would fail the test as
    /// well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Invalid))]
    public void Rejects_a_bad_command_line_with_a_message(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => CommandLine.Parse(args)).Message);

    /// <summary>
    /// The list is kept by hand, so a new option is checked only once it is added here. The search
    /// for --bench catches any option that begins that way.
    /// </summary>
    [Fact]
    public void Help_lists_every_player_option_but_not_the_benchmark_ones()
    {
        foreach (var option in new[] { "--width", "--height", "--fullscreen", "--level", "--data-dir", "--seed", "--msaa", "--frames", "--screenshot", "--script", "--help" })
        {
            Assert.Contains(option, CommandLine.HelpText);
        }

        Assert.DoesNotContain("--bench", CommandLine.HelpText);
    }

    [Fact]
    public void Help_fits_80_columns_and_each_wrapped_meaning_keeps_its_column()
    {
        var lines = CommandLine.HelpText.Split('\n');
        Assert.All(lines, line => Assert.True(line.Length <= CommandLine.HelpColumns, $"{line.Length} columns: {line}"));
        // A wrapped line begins with 22 blanks, indexes 0 to 21, so a non-blank at index 22 proves
        // that its text starts in the common column. Without the NotEmpty check, Assert.All would
        // pass on an empty list.
        var wrapped = lines.Where(l => l.StartsWith("                      ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(wrapped);
        Assert.All(wrapped, l => Assert.NotEqual(' ', l[22]));
        Assert.Contains(lines, l => l.StartsWith("  -V, --version", StringComparison.Ordinal));
        Assert.Contains("vantor.log", CommandLine.HelpText);
    }
}
