/*
 * Checks what opening a preference store does when its path holds something other than a usable
 * store. The tests plant a damaged, truncated or differently shaped database, open a store over
 * it, and often write and reopen to see what lasted. An unusable file must be moved to a numbered
 * ".corrupt-" name with one log line, and a fresh store takes its place. A sound database that
 * merely has other tables stays where it is, and a missing folder makes the constructor throw.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Vantor.Desktop.Storage;

namespace Vantor.Tests.Desktop.Storage;

public sealed class SqlitePreferenceStoreRecoveryTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The third case begins with the 16 bytes that open a SQLite database, so a check of the
    /// header string alone would accept it.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles() => new()
    {
        { "text", Encoding.UTF8.GetBytes("level=12\nmaxlevel=40\n") },
        { "random bytes", RandomBytes(10_000) },
        { "database header then garbage", [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. RandomBytes(8_000)] },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsMovedAsideAndAFreshStoreBegins(string what, byte[] content)
    {
        File.WriteAllBytes(folder.Database, content);

        using (var store = folder.Open())
        {
            Assert.Empty(store.Snapshot());
            store.SetInt("level", 2);
        }

        string moved = folder.Database + ".corrupt-1";
        // The moved file must match byte for byte, so that nothing the user had is lost.
        Assert.Equal(content, File.ReadAllBytes(moved));
        string line = Assert.Single(folder.LogLines);
        Assert.Contains(folder.Database, line);
        Assert.Contains(moved, line);

        using var reopened = folder.Open();
        Assert.Equal(2, reopened.GetInt("level"));
        // The second open finds a sound file, so the count stays at one.
        Assert.Single(folder.LogLines);
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void AnEarlierMovedFileIsNeverOverwritten()
    {
        byte[] first = RandomBytes(3000);
        byte[] second = RandomBytes(5000);
        File.WriteAllBytes(folder.Database, first);
        // Opening and closing is enough to move the first file to ".corrupt-1"; the fresh database
        // left behind is then overwritten with the second broken one.
        folder.Open().Dispose();
        File.WriteAllBytes(folder.Database, second);
        // Leftovers beside the broken file must not leak into the fresh store.
        File.WriteAllBytes(folder.Database + "-wal", RandomBytes(700));
        File.WriteAllBytes(folder.Database + "-shm", RandomBytes(100));

        using (var store = folder.Open())
        {
            store.SetString("save", "x-");
        }

        Assert.Equal(first, File.ReadAllBytes(folder.Database + ".corrupt-1"));
        Assert.Equal(second, File.ReadAllBytes(folder.Database + ".corrupt-2"));
        // One line for each of the two moves; the leftover "-wal" and "-shm" files add none.
        Assert.Equal(2, folder.LogLines.Count);
        using var reopened = folder.Open();
        Assert.Equal([new("save", "x-")], reopened.Snapshot());
    }

    /// <summary>
    /// 50 cuts inside SQLite's 100-byte file header, 4106 cuts shortly after the first 4096 bytes,
    /// and -1 stands for half of the file, whatever its length.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(4096 + 10)]
    [InlineData(-1)]
    public void ATruncatedDatabaseIsMovedAside(int length)
    {
        using (var store = folder.Open())
        {
            // 300 values of 300 characters make at least 90,000 bytes, so the longer cuts also
            // remove stored data.
            for (int i = 0; i < 300; i++)
            {
                store.SetString($"star{i}", new string('s', 300));
            }
        }

        byte[] whole = File.ReadAllBytes(folder.Database);
        byte[] truncated = whole[..(length < 0 ? whole.Length / 2 : length)];
        File.WriteAllBytes(folder.Database, truncated);

        using (var store = folder.Open())
        {
            Assert.Empty(store.Snapshot());
        }

        Assert.Single(folder.LogLines);
        Assert.Equal(truncated, File.ReadAllBytes(folder.Database + ".corrupt-1"));
    }

    [Fact]
    public void ADatabaseWithOtherTablesGetsOursAdded()
    {
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var other = new SqliteConnection($"Data Source={folder.Database};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('keep me');";
            command.ExecuteNonQuery();
        }

        using (var store = folder.Open())
        {
            store.SetInt("level", 4);
        }

        // No log line and no ".corrupt-1" together show that the database was used in place.
        Assert.Empty(folder.LogLines);
        Assert.False(File.Exists(folder.Database + ".corrupt-1"));
        using (var other = new SqliteConnection($"Data Source={folder.Database};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "SELECT text FROM notes";
            Assert.Equal("keep me", command.ExecuteScalar());
        }

        using var reopened = folder.Open();
        Assert.Equal(4, reopened.GetInt("level"));
    }

    /// <summary>
    /// The trigger cases build on this table, so the trigger is all that sets them apart; the
    /// closing semicolon lets more SQL follow.
    /// </summary>
    private const string OurTable = "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;";

    /// <summary>
    /// The cases differ in column names, keys, value types, object kind and triggers. A strict
    /// INTEGER column would refuse "x-", and a REAL one would turn 4 into 4.0, so having columns
    /// called key and value is not enough.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE preferences (name TEXT, data BLOB)")]
    [InlineData("CREATE TABLE preferences (key TEXT, value ANY)")]
    [InlineData("CREATE TABLE preferences (key TEXT PRIMARY KEY, value INTEGER) STRICT")]
    [InlineData("CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value REAL NOT NULL) WITHOUT ROWID")]
    [InlineData("CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value NUMERIC NOT NULL)")]
    [InlineData("CREATE TABLE base (key TEXT PRIMARY KEY, value); CREATE VIEW preferences AS SELECT key, value FROM base")]
    [InlineData(OurTable + "CREATE TRIGGER stop BEFORE INSERT ON preferences BEGIN SELECT RAISE(ABORT, 'no'); END")]
    [InlineData(OurTable + "CREATE TRIGGER stop BEFORE UPDATE ON preferences BEGIN SELECT RAISE(ABORT, 'no'); END")]
    [InlineData(OurTable + "CREATE TABLE log (v); CREATE TRIGGER copy AFTER INSERT ON preferences BEGIN INSERT INTO log VALUES (new.value); END")]
    public void APreferencesTableOfAnotherShapeIsMovedAside(string sql)
    {
        using (var other = new SqliteConnection($"Data Source={folder.Database};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        using (var store = folder.Open())
        {
            store.SetInt("level", 4);
            // Writing the same key again changes a row instead of adding one, so a surviving
            // update trigger would be met as well as an insert trigger.
            store.SetInt("level", 5);
            store.SetString("save", "x-");
            Assert.Equal(5, store.GetInt("level"));
        }

        Assert.Single(folder.LogLines);
        Assert.True(File.Exists(folder.Database + ".corrupt-1"));
        using var reopened = folder.Open();
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.Equal(["level", "save"], reopened.Snapshot().Select(e => e.Key));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesAClearMessage()
    {
        string missing = Path.Join(folder.Path, "no-such-folder");

        // The message must name the full database path, and the failed constructor must not have
        // created the folder.
        var error = Assert.Throws<StorageUnavailableException>(() => new SqlitePreferenceStore(missing, new NullLog()));

        Assert.Contains(Path.Join(missing, DataFolder.DatabaseFileName), error.Message);
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// The length is also the seed, so a given length yields the same bytes on each run and
    /// different lengths yield different content.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(count).NextBytes(bytes);
        return bytes;
    }

    private sealed class NullLog : Vantor.Engine.Services.ILog
    {
        public void Line(string text)
        {
        }
    }
}
