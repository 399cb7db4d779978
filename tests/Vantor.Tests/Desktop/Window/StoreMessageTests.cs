/*
 * Starts the program on a progress store that cannot be opened and checks that it ends with exit
 * code 1 and one line naming the fault. Each test spoils a data folder in its own way, then passes
 * it with the expected words to AssertTold, which runs the program once with a window and once
 * with a headless script and compares the two. xunit builds a new instance for each case, so each
 * gets its own temporary folder, which Dispose deletes afterwards.
 */
namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A progress store that cannot be opened: what is wrong and where, in one line on standard error
/// and, from the window, in the desktop's dialog (a stand-in zenity here that notes what it was asked to show).
/// </summary>
public sealed class StoreMessageTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-store-message-").FullName;

    public StoreMessageTests(XvfbDisplay display) => this.display = display;

    [WindowTheory]
    [InlineData("wal directory", "progress.db-wal\" (the database's write-ahead log) is a directory")]
    [InlineData("database linked to /dev/null", "progress.db\" (the progress database) is a link to /dev/null")]
    [InlineData("shared-memory index linked to a missing file", "progress.db-shm\" (the database's shared-memory index) is a link to")]
    public void A_store_file_that_is_not_a_file_is_named_with_what_it_is(string fault, string told)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "progress.db");
        switch (fault)
        {
            case "wal directory":
                Directory.CreateDirectory(db + "-wal");
                break;
            case "database linked to /dev/null":
                File.CreateSymbolicLink(db, "/dev/null");
                break;
            // Takes every name not matched above, so a new fault needs its own case or it silently
            // tests this one. Nothing creates "gone", so the link dangles.
            default:
                File.CreateSymbolicLink(db + "-shm", Path.Combine(folder, "gone", "shm"));
                break;
        }

        AssertTold(data, told);
    }

    [SmallDiskTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_disk_at_start_is_named_as_full(bool storeExists)
    {
        var disk = Path.Combine(folder, "disk");
        var data = Path.Combine(disk, "data");
        Directory.CreateDirectory(disk);
        // Mounted before the try, so a failed mount is not followed by an unmount.
        SmallDiskTheoryAttribute.Mount(disk);
        try
        {
            // The first run must come before Fill, while there is still room to create a store.
            // Without it, the data folder does not exist yet when the disk is full.
            if (storeExists)
            {
                using var first = VantorProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, "--frames", "1", "--data-dir", data);
                Assert.True(first.ExitCode == 0, first.ToString());
            }

            SmallDiskTheoryAttribute.Fill(disk);

            AssertTold(data, $"the disk holding \"{data}\" is full");
        }
        finally
        {
            // Must happen before Dispose, which could not delete a folder that is still a mount
            // point.
            SmallDiskTheoryAttribute.Unmount(disk);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    // The window and a headless script on the same folder: the same one line; the window's dialog says it too.
    private void AssertTold(string data, string told)
    {
        // The helper files go beside the data folder, not in it, so they can still be written when
        // the small disk is full.
        var bin = Path.Combine(folder, "bin");
        Directory.CreateDirectory(bin);
        var shown = Path.Combine(folder, "dialog.txt");
        var zenity = Path.Combine(bin, "zenity");
        // Writes each argument on a line of its own to dialog.txt, which the last checks read.
        File.WriteAllText(zenity, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{shown}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var script = Path.Combine(folder, "play.txt");
        File.WriteAllLines(script, ["start", "print prefs"]);

        using var window = VantorProcess.Run(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Name,
                ["VANTOR_DIALOG"] = "1",
                ["XDG_CURRENT_DESKTOP"] = null,
                ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
            },
            "--frames", "1", "--data-dir", data);
        using var headless = VantorProcess.Run(new Dictionary<string, string?>(), "--script", script, "--data-dir", data);
        foreach (var run in new[] { window, headless })
        {
            Assert.True(run.ExitCode == 1, run.ToString());
            // Dropping empty entries discards the piece after the final line break, so one message
            // counts as one line.
            var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1 && lines[0].StartsWith("vantor: ", StringComparison.Ordinal) && lines[0].Contains(told, StringComparison.Ordinal), run.ToString());
        }

        Assert.Equal(window.Errors, headless.Errors);
        Assert.True(File.Exists(shown), "no dialog was shown:\n" + window);
        Assert.Contains(told, File.ReadAllText(shown), StringComparison.Ordinal);
    }
}
