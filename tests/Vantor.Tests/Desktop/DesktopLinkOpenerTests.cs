/*
 * Checks which addresses DesktopLinkOpener accepts and how it hands one to the system's opener
 * program. IsOpenable and Opener are tested directly; OpenUrl runs against an opener path passed
 * to the constructor, which is either missing or a small shell script in a temporary directory.
 * Outcomes are read from the RecordingLog, from the failure callback, or from a file the script
 * leaves behind, which WaitForLines polls for because the script runs as a separate process.
 */
using System.Runtime.InteropServices;
using Vantor.Desktop;
using Vantor.Desktop.Platform;
using Vantor.Engine.Services;

namespace Vantor.Tests.Desktop;

public sealed class DesktopLinkOpenerTests
{
    /// <summary>
    /// The scheme is matched without regard to case and a blank in the query is allowed, but a
    /// leading dash is refused, since an opener could read such an address as an option.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/vantor", true)]
    [InlineData("http://example.org/?q=a b&x=1", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("-https://example.org", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Opens_only_http_and_https_addresses(string? url, bool openable) => Assert.Equal(openable, DesktopLinkOpener.IsOpenable(url));

    [Fact]
    public void A_refused_address_is_logged_and_nothing_is_started()
    {
        var log = new RecordingLog();
        new DesktopLinkOpener(log, "/nonexistent/opener").OpenUrl("file:///etc/passwd; rm -rf ~");
        // Trying to start the missing opener would log a 'Cannot open' line, so this single line
        // shows that the address was refused first.
        Assert.Equal(["Not opening 'file:///etc/passwd; rm -rf ~': only http and https links are opened."], log.Lines);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged()
    {
        var log = new RecordingLog();
        new DesktopLinkOpener(log, "/nonexistent/opener").OpenUrl("https://example.org/");
        Assert.StartsWith("Cannot open 'https://example.org/': /nonexistent/opener could not be started", Assert.Single(log.Lines));
    }

    /// <summary>
    /// A null script leaves the opener missing, exit 3 lets it start and then fail, and exit 0
    /// succeeds and must report nothing.
    /// </summary>
    [Theory]
    [InlineData("exit 3", true)]
    [InlineData("exit 0", false)]
    [InlineData(null, true)]
    public void An_opener_that_cannot_start_or_gives_up_reports_the_failure_once(string? script, bool fails)
    {
        // The opener is a /bin/sh script with Unix permissions, so on Windows the test ends
        // without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("vantor-opener-").FullName;
        try
        {
            var opener = Path.Combine(dir, "opener");
            if (script is not null)
            {
                File.WriteAllText(opener, "#!/bin/sh\n" + script + "\n");
                File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            var reports = 0;
            using var reported = new ManualResetEventSlim();
            new DesktopLinkOpener(new RecordingLog(), opener).OpenUrl("https://example.org/", () =>
            {
                Interlocked.Increment(ref reports);
                reported.Set();
            });
            // A failure ends the wait as soon as it is reported, within 10 s; on success nothing
            // comes, so the full second is spent. The pause afterwards gives a second report time
            // to show up in the count.
            Assert.Equal(fails, reported.Wait(TimeSpan.FromSeconds(fails ? 10 : 1)));
            Thread.Sleep(100);
            Assert.Equal(fails ? 1 : 0, Volatile.Read(ref reports));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Links_go_to_the_desktop_opener_of_each_system()
    {
        Assert.Equal("xdg-open", DesktopLinkOpener.Opener(OSPlatform.Linux));
        Assert.Equal("open", DesktopLinkOpener.Opener(OSPlatform.OSX));
        Assert.Equal("explorer", DesktopLinkOpener.Opener(OSPlatform.Windows));
    }

    [Fact]
    public void A_hostile_address_reaches_the_opener_as_one_argument_and_runs_nothing_else()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("vantor-opener-").FullName;
        try
        {
            var marker = Path.Combine(dir, "ran");
            var argsFile = Path.Combine(dir, "args");
            var opener = Path.Combine(dir, "opener");
            // The stand-in opener writes how many arguments it got, then each one in brackets.
            File.WriteAllText(opener, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do echo \"[$a]\"; done; }} >> '{argsFile}.tmp'\nmv '{argsFile}.tmp' '{argsFile}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            string[] hostile =
            [
                "https://example.org/a b c",
                "https://example.org/?q=\"quoted\" 'single'",
                $"https://example.org/;touch {marker};",
                $"https://example.org/$(touch {marker})",
                $"https://example.org/`touch {marker}`",
                $"https://example.org/-x?&touch {marker}|touch {marker}",
            ];
            var log = new RecordingLog();
            foreach (var url in hostile)
            {
                // Removes the result for the previous address, or WaitForLines would return it at
                // once.
                File.Delete(argsFile);
                new DesktopLinkOpener(log, opener).OpenUrl(url);
                var lines = WaitForLines(argsFile);
                // The script must see one argument, in the escaped form of the address: a path of
                // /a b c arrives as /a%20b%20c.
                Assert.Equal(["1", $"[{new Uri(url).AbsoluteUri}]"], lines);
                Assert.StartsWith("[https://", lines[1], StringComparison.Ordinal);
            }

            // An address that would read as an option is not handed on at all.
            new DesktopLinkOpener(log, opener).OpenUrl($"-https://example.org/$(touch {marker})");
            // The log is shared with the loop, so a single line also means that none of the
            // addresses above logged anything.
            Assert.Single(log.Lines);
            Assert.False(File.Exists(marker), "a shell ran part of an address");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Returns as soon as the file exists, without checking that it is complete; this works because
    /// the script writes under a .tmp name and renames the file at the end. Gives up after 500
    /// rounds of 10 ms, about 5 s.
    /// </summary>
    private static string[] WaitForLines(string file)
    {
        for (var i = 0; i < 500; i++)
        {
            if (File.Exists(file))
            {
                return File.ReadAllLines(file);
            }

            Thread.Sleep(10);
        }

        throw new TimeoutException("the opener was not started");
    }
}
