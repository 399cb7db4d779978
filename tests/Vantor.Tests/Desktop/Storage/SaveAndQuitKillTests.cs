using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.StoreProbe;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Storage;

/// <summary>
/// Save-and-quit killed at each of its writes: the next start continues either nothing new (the
/// old state: no saved game) or the new saved game whole, never the new level on an old board or
/// with its hints or time missing.
/// </summary>
public sealed class SaveAndQuitKillTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_save_and_quit_killed_at_any_write_leaves_the_old_state_or_the_new_one_whole()
    {
        var outcomes = new List<string>();
        for (var killAt = 1; ; killAt++)
        {
            SaveLevel2Earlier();
            var (expect, steps) = RunProbe(killAt);
            Assert.Equal("ok", Integrity());
            outcomes.Add(NextStart(expect));
            if (steps is not null)
            {
                // The kill point lay past the last write: the save is whole.
                Assert.Equal("new", outcomes[^1]);
                Assert.True(killAt > 2, $"only {steps} writes were made");
                break;
            }

            Assert.True(killAt < 50, "the save never ended");
        }

        // Every kill before the commit keeps the old state; the save reaches the file at once.
        Assert.Equal("new", outcomes[^1]);
        Assert.Equal(outcomes.Count - 1, outcomes.TakeWhile(o => o == "old").Count());
    }

    // An earlier session saved level 2; its start then took the saved game up (loadsave back to 0).
    private void SaveLevel2Earlier()
    {
        foreach (var file in Directory.GetFiles(folder.Path))
        {
            File.Delete(file);
        }

        using var game = new HeadlessGame(SqliteStores.Open, seed: 2, dataDir: folder.Path);
        game.Frames(1);
        LevelStart.Restart(2);
        game.Wait(6);
        MainCanvas.Main.inGameScript.Exit();
        MainCanvas.Main.inGameScript.AskExitOK();
        Assert.Equal(1, Settings.GetLoadSave());
    }

    private (string[] Expect, string? Steps) RunProbe(int killAt)
    {
        var start = DotnetChild.StartInfo(typeof(ProbeValues).Assembly.Location,
            [SaveAndQuit.Command, folder.Path, killAt.ToString(CultureInfo.InvariantCulture)]);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        child.WaitForExit();
        var expect = lines.FirstOrDefault(l => l.StartsWith("expect ", StringComparison.Ordinal))?.Split(' ')[1..]
            ?? throw new InvalidOperationException($"the probe failed (rc {child.ExitCode}): {errors.Result}");
        if (lines.Contains("kill"))
        {
            Assert.NotEqual(0, child.ExitCode);
            return (expect, null);
        }

        Assert.True(child.ExitCode == 0, $"the probe ended with {child.ExitCode}: {errors.Result}");
        return (expect, lines.Single(l => l.StartsWith("done ", StringComparison.Ordinal))[5..]);
    }

    private string Integrity()
    {
        using var connection = new SqliteConnection($"Data Source={folder.Database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    // "new" when the next start continues level 6 exactly as saved, "old" when it continues nothing.
    private string NextStart(string[] expect)
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, dataDir: folder.Path);
        game.Frames(1);
        // Nothing moved aside, nothing repaired.
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Preference store", StringComparison.Ordinal) || l.StartsWith("Settings:", StringComparison.Ordinal));
        if (MainState.state != MainState.State.Ingame)
        {
            Assert.True(MainCanvas.Main.startGameScript.GameObject.ActiveSelf, "neither a continued level nor the home screen");
            return "old";
        }

        var world = MainObjControl.Instant;
        Assert.Equal(SaveAndQuit.Level, Settings.GetLevel());
        Assert.Equal(expect[0], world.cubeCreater.GetMapSave());
        Assert.Equal(expect[1], world.barScript.timer.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expect[2], MainCanvas.Main.inGameScript.FindInt.ToString(CultureInfo.InvariantCulture));
        Assert.True(MainCanvas.Main.pauseScript.IsShown);
        return "new";
    }
}
