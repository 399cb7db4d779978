
/*
 * Starts the game on a data folder that it has to create or that it cannot use, and checks how the
 * process ends. Each fault test first breaks the path in its own way, then hands it to one shared
 * check that runs a headless script and the window on it and compares their exit codes and error
 * text. The fault has to last through both runs, so locks and mounts are undone in a finally block
 * afterwards.
 */
namespace Vantor.Tests.Desktop.Window;

/// <summary>A store that cannot be used at the start: the window and a headless script end alike, with one line.</summary>
public sealed class WindowStoreFaultTests(XvfbDisplay display) : WindowFaultFixture(display)
{
    [WindowFact]
    public void A_home_folder_that_does_not_exist_yet_gets_the_data_folder_created()
    {
        var home = Path.Combine(Folder, "not-yet");
        var environment = Environment;
        environment["HOME"] = home;
        // With no XDG_DATA_HOME and no --data-dir, the folder has to come from HOME, by way of
        // .local/share.
        environment["XDG_DATA_HOME"] = null;
        using var run = VantorProcess.Run(environment, "--frames", "1");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "vantor", "progress.db")), run.ToString());
    }

    // The same store fault ends the window and a headless script alike: the same line, exit code 1.
    [WindowTheory]
    [InlineData("the data folder is a file")]
    [InlineData("the database is a folder")]
    [InlineData("the database is locked")]
    public void A_store_that_cannot_be_used_ends_window_and_script_with_one_line(string fault)
    {
        var data = Path.Combine(Folder, "data");
        Microsoft.Data.Sqlite.SqliteConnection? holder = null;
        switch (fault)
        {
            case "the data folder is a file":
                File.WriteAllText(data, "not a folder");
                break;
            case "the database is a folder":
                // This creates the data folder too, so only the database path itself is wrong.
                Directory.CreateDirectory(Path.Combine(data, "progress.db"));
                break;
            default:
                Directory.CreateDirectory(data);
                // Without pooling, disposing the connection really closes it and so releases the
                // lock.
                holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False");
                holder.Open();
                using (var command = holder.CreateCommand())
                {
                    // The transaction is left open on purpose: the lock lasts as long as the
                    // connection. The journal mode comes first because SQLite cannot switch to WAL
                    // inside a transaction.
                    command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE t (v); BEGIN EXCLUSIVE; INSERT INTO t VALUES (1);";
                    command.ExecuteNonQuery();
                }

                break;
        }

        try
        {
            AssertScriptAndWindowEndAlike(data);
        }
        finally
        {
            // The holder is null for the two faults that need no connection.
            holder?.Dispose();
        }
    }

    // A disk that is full or read-only: a small file system of its own (mounting needs root, so elsewhere it is skipped).
    [SmallDiskTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_full_or_read_only_disk_ends_window_and_script_with_one_line(string state)
    {
        var disk = Path.Combine(Folder, "disk");
        var data = Path.Combine(disk, "data");
        Directory.CreateDirectory(disk);
        SmallDiskTheoryAttribute.Mount(disk);
        try
        {
            if (state == "read-only")
            {
                // A run on the still writable disk leaves a complete store behind, so the later
                // runs fail on the read-only disk and not on a missing folder.
                using (var first = VantorProcess.Run(Environment, "--frames", "1", "--data-dir", data))
                {
                    Assert.True(first.ExitCode == 0, first.ToString());
                }

                SmallDiskTheoryAttribute.MakeReadOnly(disk);
            }
            else
            {
                SmallDiskTheoryAttribute.Fill(disk);
            }

            AssertScriptAndWindowEndAlike(data);
        }
        finally
        {
            // A failed assertion must not leave the disk mounted.
            SmallDiskTheoryAttribute.Unmount(disk);
        }
    }

    private void AssertScriptAndWindowEndAlike(string data)
    {
        var script = Path.Combine(Folder, "play.txt");
        File.WriteAllLines(script, ["start", "level 2"]);
        // One after the other: one game at a time holds a data folder.
        using var headless = VantorProcess.Run(Environment, "--script", script, "--data-dir", data);
        using var window = VantorProcess.Run(Environment, "--frames", "1", "--data-dir", data);
        foreach (var run in new[] { headless, window })
        {
            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.StartsWith("vantor: ", run.Errors);
            // Lines of a .NET stack trace begin this way, so this rules out an unhandled
            // exception's dump.
            Assert.DoesNotContain("   at ", run.Errors);
        }

        // Both runs got the same path, so even a message that names it must match exactly.
        Assert.Equal(window.Errors, headless.Errors);
    }
}
