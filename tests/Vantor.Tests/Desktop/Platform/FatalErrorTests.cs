/*
 * Checks how a fatal exception becomes one line of text, how the Linux error dialog is prepared,
 * and when a dialog is wanted. No dialog is opened: LinuxDialog returns the start information, and
 * the test inspects it. Settings such as PATH come in through a lookup function, so the cases
 * never touch the real process environment.
 */
using Vantor.Desktop.Platform;

namespace Vantor.Tests.Desktop.Platform;

public sealed class FatalErrorTests
{
    [Fact]
    public void An_exception_is_told_by_its_type_and_its_innermost_cause_in_one_line()
    {
        // The wrapper's own message is left out, and the cause's message is cut at its line break,
        // which drops the path. IsMissing must also look through the wrapper to find the missing
        // library.
        var wrapped = new TypeInitializationException("Store", new DllNotFoundException("Unable to load shared library 'e_sqlite3'\n/x/libe_sqlite3.so: cannot open"));
        Assert.Equal("TypeInitializationException: DllNotFoundException: Unable to load shared library 'e_sqlite3'", FatalError.Describe(wrapped));
        Assert.Equal("IOException: disk full", FatalError.Describe(new IOException("disk full")));
        Assert.True(NativeLibraries.IsMissing(wrapped));
        Assert.False(NativeLibraries.IsMissing(new IOException("disk full")));
    }

    // The dialog program gets the message as one argument of its own: quotes, semicolons and
    // markup reach it as text, never through a shell.
    [Theory]
    [InlineData("GNOME", "zenity")]
    [InlineData("KDE", "kdialog")]
    public void The_dialog_is_started_with_an_argument_list(string desktop, string expected)
    {
        var bin = Directory.CreateTempSubdirectory("vantor-dialog-").FullName;
        try
        {
            // Both programs exist in the folder, so the desktop's name has to decide between them.
            // Empty files are enough, as nothing runs them.
            foreach (var name in new[] { "zenity", "kdialog" })
            {
                File.WriteAllText(Path.Combine(bin, name), "");
            }

            const string Text = "it's \"odd\"; rm -rf ~ <b>x</b>";
            // The first PATH entry holds no program, so the search has to go on to the second.
            var start = FatalError.LinuxDialog(Text, Environment(new() { ["PATH"] = "/nowhere:" + bin, ["XDG_CURRENT_DESKTOP"] = desktop }));
            Assert.NotNull(start);
            Assert.Equal(Path.Combine(bin, expected), start.FileName);
            Assert.False(start.UseShellExecute);
            // zenity takes the text joined to its option, with markup turned off; kdialog takes it
            // as a separate last argument.
            Assert.Equal(expected == "zenity" ? ["--error", "--title=Vantor", "--no-markup", "--text=" + Text] : ["--title", "Vantor", "--error", Text], start.ArgumentList);
            // With neither program on the PATH there is nothing to start, and the result is null.
            Assert.Null(FatalError.LinuxDialog(Text, Environment(new() { ["PATH"] = Path.Combine(bin, "none") })));
        }
        finally
        {
            Directory.Delete(bin, recursive: true);
        }
    }

    /// <summary>
    /// DISPLAY is set in both cases, so the 0 case shows that the switch wins even when a display
    /// is named.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void The_dialog_switch_decides_whatever_the_terminal(string value, bool wanted) =>
        Assert.Equal(wanted, FatalError.DialogWanted(Environment(new() { ["VANTOR_DIALOG"] = value, ["DISPLAY"] = ":0" })));

    /// <summary>
    /// An absent name gives null, as an unset variable would.
    /// </summary>
    private static Func<string, string?> Environment(Dictionary<string, string> values) => name => values.GetValueOrDefault(name);
}
