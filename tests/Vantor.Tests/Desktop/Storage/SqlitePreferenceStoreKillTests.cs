/*
 * Kills a child process while it writes to a preference store and checks that the writes it
 * acknowledged are in the file. RunProbeAndKill starts the probe, reads the index it prints for
 * each write, kills it and returns the last index printed. The test then opens the same folder in
 * this process and compares the stored entries with what ProbeValues gives for each index.
 */
using System.Diagnostics;
using System.Globalization;
using Vantor.StoreProbe;

using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Storage;

public sealed class SqlitePreferenceStoreKillTests : IDisposable
{
    private const int AcknowledgedBeforeKill = 300;

    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AKilledWriterLosesNoAcknowledgedWriteAndTearsNoValue()
    {
        int lastAcknowledged = RunProbeAndKill();

        using var store = folder.Open();
        Assert.Empty(folder.LogLines);
        for (int i = 0; i <= lastAcknowledged; i++)
        {
            Assert.Equal(ProbeValues.Value(i), store.GetString(ProbeValues.Key(i)));
        }

        // The write in flight at the kill is either wholly there or wholly absent.
        int last = store.GetInt(ProbeValues.LastKey);
        // The child can die after storing a write but before printing it, so with 299 acknowledged
        // the stored last index may be 299 or 300.
        Assert.InRange(last, lastAcknowledged, lastAcknowledged + 1);
        var keys = store.Snapshot().Where(entry => entry.Key != ProbeValues.LastKey).ToList();
        // Indexes start at 0, so a last index of 299 means 300 entries; one more is allowed for a
        // value stored before the last index was updated.
        Assert.InRange(keys.Count, last + 1, last + 2);
        foreach (var (key, value) in keys)
        {
            int index = int.Parse(key.AsSpan(1), CultureInfo.InvariantCulture);
            Assert.Equal(ProbeValues.Value(index), value);
        }
    }

    private int RunProbeAndKill()
    {
        string probe = typeof(ProbeValues).Assembly.Location;
        var start = DotnetChild.StartInfo(probe, [folder.Path, "1000000"]);

        using var child = Process.Start(start) ?? throw new InvalidOperationException("the store probe did not start");
        // Standard error is drained in the background, since a full pipe would block the child
        // while this side waits on standard output.
        var errors = child.StandardError.ReadToEndAsync();
        int lastAcknowledged = -1;
        try
        {
            // Index 299 is the 300th write, hence the minus one.
            while (lastAcknowledged < AcknowledgedBeforeKill - 1)
            {
                string? line = child.StandardOutput.ReadLine();
                if (line is null)
                {
                    child.WaitForExit();
                    Assert.Fail($"the store probe ended after {lastAcknowledged + 1} writes: {errors.Result}");
                }

                int index = int.Parse(line, CultureInfo.InvariantCulture);
                Assert.Equal(lastAcknowledged + 1, index);
                lastAcknowledged = index;
            }
        }
        finally
        {
            // SIGKILL on Unix: no handler, finaliser or flush runs in the child.
            child.Kill();
            child.WaitForExit();
        }

        // Lines already printed but not yet read were acknowledged too.
        string? rest;
        while ((rest = child.StandardOutput.ReadLine()) is not null)
        {
            if (int.TryParse(rest, CultureInfo.InvariantCulture, out int index))
            {
                lastAcknowledged = index;
            }
        }

        return lastAcknowledged;
    }
}
