/*
 * Checks the everyday contract of the preference store: values last across reopening, ints and
 * strings share one key space, missing keys read as defaults, and keys are plain text matched
 * exactly. Tests about lasting values write in one store, dispose it and read through another on
 * the same folder; the others question the live store. Snapshot gives entries as text sorted by
 * key, which lets a test compare the whole content and catch stray entries.
 */
namespace Vantor.Tests.Desktop.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveClosingAndReopening()
    {
        using (var store = folder.Open())
        {
            store.SetInt("level", 7);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("save", "1-2-x-b-");
            store.SetString("empty", "");
            store.SetString("text", "Grüße, 世界 😀\r\n\ttab");
            store.SetString("long", new string('z', 100_000));
            // This overwrites the first "level", so the reopened store must read 8 and hold 7
            // entries, not 8.
            store.SetInt("level", 8);
        }

        Assert.True(File.Exists(folder.Database));
        using (var store = folder.Open())
        {
            Assert.Equal(8, store.GetInt("level"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal("1-2-x-b-", store.GetString("save"));
            // A missing key also reads as "", so only HasKey shows that the empty string was
            // stored.
            Assert.True(store.HasKey("empty"));
            Assert.Equal("", store.GetString("empty"));
            Assert.Equal("Grüße, 世界 😀\r\n\ttab", store.GetString("text"));
            Assert.Equal(new string('z', 100_000), store.GetString("long"));
            Assert.Equal(7, store.Snapshot().Count);
        }

        Assert.Empty(folder.LogLines);
    }

    [Fact]
    public void AClosedStoreLeavesTheDatabaseFileCompleteOnItsOwn()
    {
        using (var store = folder.Open())
        {
            for (int i = 0; i < 200; i++)
            {
                store.SetString("star" + i, new string('s', 500 + i));
            }

            // A reader still open elsewhere keeps SQLite from folding the log in on its own at close.
            using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.Database};Pooling=False");
            reader.Open();
            using var read = reader.CreateCommand();
            read.CommandText = "SELECT count(*) FROM preferences";
            Assert.Equal(200L, read.ExecuteScalar());
            // Disposed by hand so that the log is checked while the reader is still open; the
            // using then disposes the store a second time, which it must allow.
            store.Dispose();
            Assert.True(!File.Exists(folder.Database + "-wal") || new FileInfo(folder.Database + "-wal").Length == 0, "the write-ahead log still holds pages");
        }

        using var backup = new StoreFolder();
        // Only the main file is copied, so rows left in the write-ahead log would be missing from
        // the restored store.
        File.Copy(folder.Database, backup.Database);
        using var restored = backup.Open();
        Assert.Equal(200, restored.Snapshot().Count);
        // Entry 199 was written with 500 + 199 = 699 characters.
        Assert.Equal(new string('s', 699), restored.GetString("star199"));
        Assert.Empty(backup.LogLines);
    }

    [Fact]
    public void MissingKeysReadDefaultsAndWriteNothing()
    {
        using var store = folder.Open();
        store.SetInt("present", 3);

        Assert.False(store.HasKey("level"));
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal("", store.GetString("level"));
        // Keys are case-sensitive, so "Present" does not find "present".
        Assert.False(store.HasKey("Present"));
        // Asked again after the reads, because returning a default must not create the key.
        Assert.False(store.HasKey("level"));
        Assert.Equal([new("present", "3")], store.Snapshot());
    }

    /// <summary>
    /// The text is kept exactly as written, and GetInt gives 0 unless the whole of it is an int:
    /// the leading space in " 42" rules it out, and 2147483648 is one above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("abc", 0)]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData("", 0)]
    [InlineData(" 42", 0)]
    [InlineData("4.5", 0)]
    [InlineData("2147483648", 0)]
    public void AStringWrittenOverAnIntDecidesTheType(string text, int asInt)
    {
        using (var store = folder.Open())
        {
            store.SetInt("k", 5);
            store.SetString("k", text);
        }

        using var reopened = folder.Open();
        Assert.Equal(text, reopened.GetString("k"));
        Assert.Equal(asInt, reopened.GetInt("k"));
        Assert.Equal([new("k", text)], reopened.Snapshot());
    }

    [Fact]
    public void AnIntWrittenOverAStringDecidesTheType()
    {
        using var store = folder.Open();
        store.SetString("k", "abc");
        store.SetInt("k", -3);

        Assert.Equal(-3, store.GetInt("k"));
        // An int reads back as its decimal text through GetString.
        Assert.Equal("-3", store.GetString("k"));
        Assert.Equal([new("k", "-3")], store.Snapshot());
    }

    [Fact]
    public void SnapshotIsSortedByOrdinalKey()
    {
        using var store = folder.Open();
        // UTF-16 ordinal order, which differs from UTF-8 byte order for "😀" (a surrogate pair) and "！" (U+FF01).
        string[] shuffled = ["！", "b", "star10", "😀", "", "B", "star9", "aé", "a"];
        for (int i = 0; i < shuffled.Length; i++)
        {
            // Even positions store ints and odd ones strings, so the order is checked across both
            // kinds; each value carries its position, so "star10" at position 2 must come back as
            // "2".
            if (i % 2 == 0)
            {
                store.SetInt(shuffled[i], i);
            }
            else
            {
                store.SetString(shuffled[i], $"s{i}");
            }
        }

        Assert.Equal(
            [
                new("", "4"), new("B", "s5"), new("a", "8"), new("aé", "s7"), new("b", "s1"),
                new("star10", "2"), new("star9", "6"), new("😀", "s3"), new("！", "0"),
            ],
            store.Snapshot());
    }

    [Fact]
    public void KeysAreStoredLiterally()
    {
        // These hold SQL quoting, wildcards, parameter markers, near-identical names, a NUL and a
        // very long key, each of which would go wrong if keys were pasted into SQL, matched as
        // patterns or trimmed.
        string[] keys =
        [
            "it's", "\"quoted\"", "'); DROP TABLE preferences; --", "a%", "a_", "%", "*", "$key", ":key", "@key", "?",
            "back\\slash", "semi;colon", "level", "Level", "level ", "nul\0inside", new string('k', 5000),
        ];
        using (var store = folder.Open())
        {
            foreach (string key in keys)
            {
                // The value repeats its key, so an entry stored under the wrong key shows up.
                store.SetString(key, "v:" + key);
            }
        }

        using var reopened = folder.Open();
        foreach (string key in keys)
        {
            Assert.Equal("v:" + key, reopened.GetString(key));
        }

        // "ab" would be found if "a%" or "a_" acted as patterns, and "nul" if a key ended at its
        // NUL character.
        Assert.False(reopened.HasKey("ab"));
        Assert.False(reopened.HasKey("nul"));
        Assert.Equal(keys.Order(StringComparer.Ordinal), reopened.Snapshot().Select(entry => entry.Key));
    }

    [Fact]
    public void UseAfterDisposeThrows()
    {
        var store = folder.Open();
        store.Dispose();
        // A second Dispose must pass without an error.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("level", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("level"));
    }
}
