using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The program killed (SIGKILL: nothing of it runs after) at random moments while it writes progress:
/// a headless script and a window script loading level after level, and the game's own window.
/// After each kill the database passes SQLite's integrity check, holds every write the program had
/// shown done, and the game starts again on it.
/// </summary>
public sealed partial class KilledGameTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private const int Levels = 400;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-killed-").FullName;

    public KilledGameTests(XvfbDisplay display) => this.display = display;

    private Dictionary<string, string?> Environment => new() { ["DISPLAY"] = display.Name };

    [WindowFact]
    public void A_game_killed_at_random_moments_keeps_every_shown_write_and_starts_again()
    {
        var script = Path.Combine(folder, "heavy.txt");
        File.WriteAllLines(script, HeavyScript());
        var data = Path.Combine(folder, "data");
        var random = new Random(20261223);
        var kills = 0;
        string[][] runs =
        [
            ["--script", script], ["--window", "--script", script], ["--script", script],
            ["--level", "3"], ["--window", "--script", script], ["--script", script],
        ];
        foreach (var arguments in runs)
        {
            var isScript = arguments.Contains("--script");
            var wanted = random.Next(3, 120);
            var extraMs = random.Next(0, 40);
            using var run = VantorProcess.Start(Environment, [.. arguments, "--seed", "9", "--data-dir", data]);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            if (isScript)
            {
                while (Acknowledged(run.Output).Count < wanted && !run.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
                {
                    Thread.Sleep(1);
                }
            }
            else
            {
                CloseButton.WaitForWindow(display.Name, "Vantor");
                extraMs += random.Next(0, 1500);
            }

            Thread.Sleep(extraMs);
            Assert.False(run.HasExited, $"ended before the kill:\n{run}");
            Assert.False(run.WaitForExit(TimeSpan.Zero));
            kills++;
            var shown = Acknowledged(run.Output);
            var what = $"kill {kills} ({string.Join(' ', arguments)}) after {shown.Count} shown writes:\n{run}";

            Assert.Equal("ok", IntegrityCheck(Path.Combine(data, "progress.db")));

            // The last level shown stored is still there, or a later one, with a whole saved board
            // of that level or the next (the board is written first); the next run starts on it.
            var (stored, board) = Stored(data, out var again);
            Assert.True(again.ExitCode == 0, $"{what}\nthe next start:\n{again}");
            if (shown.Count > 0)
            {
                Assert.True(stored >= shown[^1], $"level {stored} stored, {shown[^1]} shown before: {what}");
                Assert.Contains(board, new[] { Board(stored), Board(stored + 1) });
            }

            Assert.DoesNotContain(again.Errors.Split('\n'), l => l.Contains("corrupt", StringComparison.OrdinalIgnoreCase) || l.Contains("moved", StringComparison.Ordinal));
            again.Dispose();
        }

        using var window = VantorProcess.Run(Environment, "--frames", "2", "--data-dir", data);
        Assert.True(window.ExitCode == 0, window.ToString());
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

    // Level after level, each with its own saved board (a long value), each shown stored by print prefs.
    private static IEnumerable<string> HeavyScript()
    {
        yield return "start";
        for (var i = 1; i <= Levels; i++)
        {
            yield return $"load {i} {Board(i)}";
            yield return "print prefs";
        }
    }

    private static string Board(int level) => string.Concat(Enumerable.Repeat($"{(level % 20) + 1}-", 144));

    private static List<int> Acknowledged(string output) =>
        [.. LevelLine().Matches(output).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];

    private static string IntegrityCheck(string database)
    {
        using var connection = new SqliteConnection($"Data Source={database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    // The level and saved board a fresh headless start reads from the folder.
    private (int Level, string Board) Stored(string data, out VantorProcess run)
    {
        var script = Path.Combine(folder, "read.txt");
        File.WriteAllLines(script, ["start", "print prefs"]);
        run = VantorProcess.Run(Environment, "--script", script, "--data-dir", data);
        var levels = Acknowledged(run.Output);
        var board = run.Output.Split('\n').FirstOrDefault(l => l.StartsWith("pref save=", StringComparison.Ordinal))?["pref save=".Length..].TrimEnd('\r') ?? "";
        return (levels.Count == 0 ? 0 : levels[^1], board);
    }

    // A level line counts once the next line is out too (the last line of a killed run may be cut).
    [GeneratedRegex(@"^pref level=(\d+)\r?\npref ", RegexOptions.Multiline)]
    private static partial Regex LevelLine();
}
