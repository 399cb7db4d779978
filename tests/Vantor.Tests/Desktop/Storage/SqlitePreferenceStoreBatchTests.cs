/*
 * Checks that writes grouped by Batch on the preference store take effect together or not at all,
 * and that an open store whose file disappears rebuilds it from the values it holds. The tests
 * write through one store, then read either that live store or a second one opened on the same
 * folder once the first is disposed. The reopened store is the one that proves values reached the
 * file and not only memory.
 */
namespace Vantor.Tests.Desktop.Storage;

public sealed class SqlitePreferenceStoreBatchTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ABatchThatFailsPartWayKeepsNoneOfItsWrites()
    {
        using (var store = folder.Open())
        {
            store.SetInt("loadsave", 0);
            store.SetString("save", "old-");
            // The exception has to come out of Batch to the caller, and the reads after it must
            // give the values from before the batch, 0 and "old-".
            Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
            {
                store.SetInt("loadsave", 1);
                store.SetString("save", "new-");
                throw new InvalidOperationException("stop");
            }));

            Assert.Equal((0, "old-"), (store.GetInt("loadsave"), store.GetString("save")));
            store.Batch(() =>
            {
                store.SetInt("loadsave", 1);
                // A batch inside a batch must be accepted, and its write must last together with
                // the outer one's.
                store.Batch(() => store.SetString("save", "new-"));
            });
        }

        using var reopened = folder.Open();
        Assert.Equal((1, "new-"), (reopened.GetInt("loadsave"), reopened.GetString("save")));
    }

    [Fact]
    public void ABatchReachesTheFileInOneCommitAfterItsWritesInOrder()
    {
        using var store = folder.Open();
        var steps = new List<string>();
        // Each call records the keys held at that moment, so two writes give three entries: none,
        // then a, then a and b.
        store.WriteStep = () => steps.Add(string.Join(",", store.Snapshot().Select(e => e.Key)));

        store.Batch(() =>
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
        });

        // Before a, before b, before the commit.
        Assert.Equal(["", "a", "a,b"], steps);
    }

    [Theory]
    [InlineData("folder deleted")]
    [InlineData("file deleted")]
    [InlineData("file replaced")]
    public void AStoreWhoseFileWentAwayWritesEverythingItHoldsIntoAFreshOne(string how)
    {
        using (var store = folder.Open())
        {
            store.SetInt("maxlevel", 7);
            store.SetString("save", "1-x-");
            store.SetInt("star3", 3);

            switch (how)
            {
                case "folder deleted":
                    Directory.Delete(folder.Path, recursive: true);
                    break;
                case "file deleted":
                    File.Delete(folder.Database);
                    break;
                default:
                    File.Move(folder.Database, folder.Database + ".old");
                    // For "file replaced" the path still exists but leads to another valid, empty
                    // database, so checking that a file is there would not reveal the loss.
                    using (var other = new StoreFolder())
                    {
                        using (other.Open())
                        {
                        }

                        File.Copy(other.Database, folder.Database);
                    }

                    break;
            }

            // The first write has to bring back the three older values as well; the second goes to
            // the fresh file without another log line.
            store.SetInt("star4", 2);
            store.SetInt("star5", 1);
            Assert.Single(folder.LogLines);
            Assert.Contains(folder.Database, folder.LogLines[0]);
        }

        using var reopened = folder.Open();
        Assert.Equal(
            [new("maxlevel", "7"), new("save", "1-x-"), new("star3", "3"), new("star4", "2"), new("star5", "1")],
            reopened.Snapshot());
        Assert.Single(folder.LogLines);
    }
}
