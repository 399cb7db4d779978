/*
 * Starts the real program with DISPLAY set, unset or naming a display that cannot be opened, and
 * checks how it ends. The cases compare exit code and message; the last test reads the log file a
 * failed start leaves behind. Each run works in a temporary folder that is deleted even when an
 * assertion fails.
 */
namespace Vantor.Tests.Desktop.Window;

/// <summary>The program's exit codes and messages where no window opens.</summary>
public sealed class ProgramTests
{
    /// <summary>
    /// Each row is DISPLAY, arguments, exit code and a piece of the expected text. Help and version
    /// end with 0, a bad argument with 2, a window that cannot open with 1; null leaves DISPLAY
    /// unset.
    /// </summary>
    public static TheoryData<string?, string[], int, string> Cases => new()
    {
        { ":0", ["--help"], 0, "--screenshot FILE" },
        { ":0", ["-V"], 0, "vantor 1." },
        { ":0", ["--frames", "0"], 2, "--frames expects a whole number of at least 1, not '0'" },
        { ":0", ["--no-such-option"], 2, "unknown option '--no-such-option'" },
        { ":0", ["--script", "/no/such/script.txt"], 2, "cannot read /no/such/script.txt" },
        { null, [], 1, "vantor: cannot open a window: no display" },
        { ":9999", [], 1, "vantor: cannot open a window: the X display ':9999' cannot be opened" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Exits_with_a_clear_message(string? display, string[] arguments, int exitCode, string message)
    {
        var folder = Directory.CreateTempSubdirectory("vantor-program-").FullName;
        try
        {
            using var run = VantorProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display }, [.. arguments, "--data-dir", folder]);
            Assert.True(run.ExitCode == exitCode, run.ToString());
            // Both streams are searched together, so a row need not say which one carries its
            // message.
            Assert.Contains(message, run.Output + run.Errors);
            Assert.DoesNotContain("Unhandled exception", run.Errors);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // The game's log: the start and the error that stopped it, where a player started from a menu finds it.
    [Fact]
    public void A_start_that_fails_is_written_to_the_log()
    {
        var folder = Directory.CreateTempSubdirectory("vantor-program-").FullName;
        try
        {
            var state = Path.Combine(folder, "state");
            // XDG_STATE_HOME moves the log into the test's folder, so the lines read below come
            // from this run alone.
            using var run = VantorProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["XDG_STATE_HOME"] = state }, "--level", "3", "--data-dir", Path.Combine(folder, "data"));
            Assert.True(run.ExitCode == 1, run.ToString());
            var lines = File.ReadAllLines(Path.Combine(state, "vantor", "vantor.log"));
            Assert.Contains(lines, l => l.Contains(" start vantor ", StringComparison.Ordinal) && l.Contains("args [--level 3 --data-dir ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith(" fatal: cannot open a window: no display (the DISPLAY variable is not set).", StringComparison.Ordinal));
            // The closing line has to be written after a fatal error too.
            Assert.EndsWith(" end", lines[^1]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
