/*
 * Checks the log file that GameLog writes: its start line, the lines that follow, the move to a
 * second file when it is too large, and a path that cannot be written. xUnit makes a new instance
 * for each test, so each has its own temporary folder. Dispose stops the log and then removes that
 * folder.
 */
using Vantor.Desktop.Platform;

namespace Vantor.Tests.Desktop.Platform;

public sealed class GameLogTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-log-").FullName;

    public void Dispose()
    {
        // Stop comes first because Windows refuses to delete a folder while a file in it is held
        // open.
        GameLog.Stop();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Writes_the_start_and_the_games_lines_with_their_time_and_echoes_them()
    {
        // The state and vantor folders do not exist yet, so Start has to create them.
        var path = Path.Combine(folder, "state", "vantor", GameLog.FileName);
        var echo = new RecordingLog();
        var log = GameLog.Start(path, echo, ["--level", "3"]);
        log.Line("Moved the unreadable progress file aside.");
        log.Detail("request banner");
        log.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} start vantor \d+\.\d+\.\d+ on \w+ \w+, pid \d+, args \[--level 3\]$", lines[0]);
        Assert.EndsWith(" Moved the unreadable progress file aside.", lines[1]);
        Assert.EndsWith(" request banner", lines[2]);
        // The echo gets the two lines but not the start line, which goes to the file only.
        Assert.Equal(["Moved the unreadable progress file aside.", "request banner"], echo.Lines);
    }

    [Fact]
    public void A_log_past_its_size_is_kept_as_the_one_before_and_a_new_one_begins()
    {
        var path = Path.Combine(folder, GameLog.FileName);
        File.WriteAllText(Path.Combine(folder, GameLog.FileName + ".1"), "older");
        // One byte over the limit is enough to rotate. The older file already at .1 must give way,
        // which the length check below proves.
        File.WriteAllText(path, new string('x', (int)GameLog.RotateBytes + 1));
        GameLog.Start(path).Close();

        Assert.Equal(GameLog.RotateBytes + 1, new FileInfo(path + ".1").Length);
        Assert.Single(File.ReadAllLines(path));

        // A small one grows on.
        GameLog.Start(path).Close();
        // The file held just one start line, so the second Start appends to it instead of
        // rotating.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_dropped_without_an_error()
    {
        // A plain file stands where a folder is needed, so the log's folder cannot be created.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        var log = GameLog.Start(Path.Combine(blocker, "vantor", GameLog.FileName));
        log.Line("still fine");
        log.Close();
        Assert.False(Directory.Exists(Path.Combine(blocker, "vantor")));
    }

    private sealed class RecordingLog : Vantor.Engine.Services.ILog
    {
        /// <summary>
        /// Both methods add to one list, so the test also sees the order between them.
        /// </summary>
        public List<string> Lines { get; } = [];

        public void Line(string text) => Lines.Add(text);

        public void Detail(string text) => Lines.Add(text);
    }
}
