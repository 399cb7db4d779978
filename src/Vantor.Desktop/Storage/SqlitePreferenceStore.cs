using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Storage;

/// <summary>
/// Preference store kept in a SQLite database (progress.db in the data folder).
/// </summary>
/// <remarks>
/// Durability: WAL journal with synchronous=FULL. Each setter is one autocommitted statement,
/// and in WAL mode a commit appends the changed page to the -wal file and fsyncs it before
/// returning: one sync per write, against three or four (journal, database, directory) with a
/// rollback journal. A process killed at any point leaves either the whole commit in the WAL or a
/// frame whose checksum fails and is ignored on the next open, so no value is ever half written.
/// A batch (<see cref="Batch"/>) is one transaction: one commit, one sync, all or nothing.
/// On macOS fullfsync is switched on, since a plain fsync there does not reach the disk.
/// Where the file system refuses WAL, SQLite keeps its rollback journal, still synced in full.
/// A clean close checkpoints and truncates the WAL, so the closed database file stands alone.
///
/// Types: an int and a string under the same key share one row; the last write decides the type.
/// GetInt of a string reads the string as a decimal 32-bit integer when it is exactly one
/// (optional sign, digits), else 0. GetString of an int reads its invariant decimal text,
/// which is also how Snapshot shows ints.
///
/// The store keeps a copy of every value it holds. Before each write it asks SQLite whether the
/// file it has open is still the one at its path; when the file (or its folder) was deleted or
/// replaced, it opens a fresh store there, writes the copy into it and logs one line, so nothing
/// is acknowledged into a file nobody will read again.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID";

    private readonly Lock gate = new();
    private readonly ILog log;
    private readonly Dictionary<string, object> held = new(StringComparer.Ordinal);
    private SqliteConnection connection;
    private SqliteCommand hasCommand = null!;
    private SqliteCommand getCommand = null!;
    private SqliteCommand setCommand = null!;
    private SqliteCommand snapshotCommand = null!;
    private int batchDepth;
    private bool disposed;

    /// <summary>
    /// Opens (or creates) progress.db in <paramref name="dataFolder"/>, which must exist
    /// (see <see cref="DataFolder.Prepare"/>). A file that is not a readable store is moved aside,
    /// with one line on <paramref name="log"/>, and a fresh store begins.
    /// Throws <see cref="StorageUnavailableException"/> when the folder or file cannot be written.
    /// </summary>
    public SqlitePreferenceStore(string dataFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        DatabasePath = Path.GetFullPath(Path.Join(dataFolder, DataFolder.DatabaseFileName));
        try
        {
            connection = OpenOrRecover(DatabasePath, log);
        }
        catch (Exception e) when (Platform.NativeLibraries.IsMissing(e))
        {
            throw new StorageUnavailableException(
                $"The SQLite library ({Platform.NativeLibraries.FileName("e_sqlite3")}) that keeps progress cannot be loaded: reinstall the game.", e);
        }

        PrepareCommands();
        Run(null, () =>
        {
            using SqliteDataReader reader = snapshotCommand.ExecuteReader();
            while (reader.Read())
            {
                held[reader.GetString(0)] = reader.GetValue(1);
            }

            return null;
        });
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>
    /// Called before each write reaches the file: before every autocommitted write, every
    /// statement of a batch and a batch's commit. A seam for fault-injection tests; none in play.
    /// </summary>
    public Action? WriteStep { get; set; }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            SqliteCommand command = Bind(hasCommand, key);
            return Run(key, () => command.ExecuteScalar()) is not null;
        }
    }

    public int GetInt(string key)
    {
        lock (gate)
        {
            return ReadInt(Read(key));
        }
    }

    public string GetString(string key)
    {
        lock (gate)
        {
            return ReadText(Read(key));
        }
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            Write(key, SqliteType.Integer, value);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            Write(key, SqliteType.Text, value);
        }
    }

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (batchDepth > 0)
            {
                writes();
                return;
            }

            EnsureSameFile();
            var before = new Dictionary<string, object>(held, StringComparer.Ordinal);
            Run(null, () =>
            {
                Execute(connection, "BEGIN IMMEDIATE");
                return null;
            });
            batchDepth++;
            try
            {
                writes();
                WriteStep?.Invoke();
                Run(null, () =>
                {
                    Execute(connection, "COMMIT");
                    return null;
                });
            }
            catch
            {
                held.Clear();
                foreach (var (key, value) in before)
                {
                    held[key] = value;
                }

                try
                {
                    Execute(connection, "ROLLBACK");
                }
                catch (SqliteException)
                {
                    // SQLite has already rolled back what failed.
                }

                throw;
            }
            finally
            {
                batchDepth--;
            }
        }
    }

    public IReadOnlyList<KeyValuePair<string, string>> Snapshot()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var entries = new List<KeyValuePair<string, string>>();
            Run(null, () =>
            {
                using SqliteDataReader reader = snapshotCommand.ExecuteReader();
                while (reader.Read())
                {
                    entries.Add(new(reader.GetString(0), ReadText(reader.GetValue(1))));
                }

                return null;
            });

            // Sorted here: SQLite orders text by UTF-8 bytes, which differs from UTF-16 ordinal
            // order above U+FFFF.
            entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return entries;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            Checkpoint();
            DisposeCommands();
            connection.Dispose();
        }
    }

    // Folds the write-ahead log into the database and empties it, so the closed database file is
    // complete on its own (a copy of it is a backup) and no stale log is left to replay.
    private void Checkpoint()
    {
        try
        {
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            log.Line($"Preference store: the write-ahead log of \"{DatabasePath}\" was not folded in at close ({e.Message}); it is replayed at the next start.");
        }
    }

    private object? Read(string key)
    {
        SqliteCommand command = Bind(getCommand, key);
        return Run(key, () => command.ExecuteScalar());
    }

    private void Write(string key, SqliteType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batchDepth == 0)
        {
            EnsureSameFile();
        }

        WriteStep?.Invoke();
        Upsert(setCommand, key, type, value);
        held[key] = value is int number ? (long)number : value;
    }

    private void Upsert(SqliteCommand command, string key, SqliteType type, object value)
    {
        command.Parameters["$key"].Value = key;
        SqliteParameter parameter = command.Parameters["$value"];
        parameter.Value = value;
        parameter.SqliteType = type;
        Run(key, () => command.ExecuteNonQuery());
    }

    private void PrepareCommands()
    {
        hasCommand = Prepare("SELECT 1 FROM preferences WHERE key = $key");
        getCommand = Prepare("SELECT value FROM preferences WHERE key = $key");
        setCommand = Prepare(
            "INSERT INTO preferences (key, value) VALUES ($key, $value) " +
            "ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        setCommand.Parameters.Add("$value", SqliteType.Text);
        snapshotCommand = connection.CreateCommand();
        snapshotCommand.CommandText = "SELECT key, value FROM preferences";
    }

    private void DisposeCommands()
    {
        hasCommand.Dispose();
        getCommand.Dispose();
        setCommand.Dispose();
        snapshotCommand.Dispose();
    }

    // The file open is no longer the one at the path (deleted with its folder, or replaced):
    // open the store at the path again and put back every value held, in one transaction.
    private void EnsureSameFile()
    {
        if (!FileIdentity.HasMoved(connection, DatabasePath))
        {
            return;
        }

        DisposeCommands();
        connection.Dispose();
        string folder = Path.GetDirectoryName(DatabasePath)!;
        DataFolder.Prepare(folder);
        connection = OpenOrRecover(DatabasePath, log);
        PrepareCommands();
        Run(null, () =>
        {
            Execute(connection, "BEGIN IMMEDIATE");
            foreach (var (key, value) in held)
            {
                Upsert(setCommand, key, value is string ? SqliteType.Text : value is double ? SqliteType.Real : SqliteType.Integer, value);
            }

            Execute(connection, "COMMIT");
            return null;
        });
        log.Line($"Preference store: \"{DatabasePath}\" was deleted or replaced while the game ran; " +
                 $"made it again and wrote back the {held.Count} values held.");
    }

    private SqliteCommand Bind(SqliteCommand command, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        command.Parameters["$key"].Value = key;
        return command;
    }

    private SqliteCommand Prepare(string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    private object? Run(string? key, Func<object?> action)
    {
        try
        {
            return action();
        }
        catch (SqliteException e)
        {
            string what = key is null ? "the preferences" : $"the preference \"{key}\"";
            throw new StorageUnavailableException(
                $"Cannot access {what} in \"{DatabasePath}\": {StoreDiagnosis.Explain(DatabasePath, e)}", e);
        }
    }

    private static int ReadInt(object? value) => value switch
    {
        long number when number is >= int.MinValue and <= int.MaxValue => (int)number,
        string text when int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed) => parsed,
        _ => 0,
    };

    private static string ReadText(object? value) => value switch
    {
        null or DBNull => "",
        string text => text,
        long number => number.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        _ => "",
    };

    private static SqliteConnection OpenOrRecover(string path, ILog log)
    {
        try
        {
            return Open(path);
        }
        catch (UnreadableStoreException e)
        {
            string movedTo = MoveAside(path);
            log.Line($"Preference store: \"{path}\" is not a readable database ({e.Message}); " +
                     $"moved it to \"{movedTo}\" and started a fresh store.");
            try
            {
                return Open(path);
            }
            catch (UnreadableStoreException again)
            {
                throw new StorageUnavailableException(
                    $"Cannot create a fresh progress database at \"{path}\": {again.Message}", again);
            }
        }
    }

    private static SqliteConnection Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new StorageUnavailableException(
                    $"The progress database \"{path}\" is read-only; progress cannot be saved.");
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (OperatingSystem.IsMacOS())
            {
                Execute(connection, "PRAGMA fullfsync = ON");
                Execute(connection, "PRAGMA checkpoint_fullfsync = ON");
            }

            CheckIntegrity(connection);

            // Take and drop the write lock, so an unwritable folder or file fails here, at start-up;
            // the shape check's trial writes run inside it and are rolled back.
            Execute(connection, "BEGIN IMMEDIATE");
            CheckShape(connection);
            Execute(connection, "ROLLBACK");
            Execute(connection, CreateTableSql);
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT)
        {
            connection.Dispose();
            throw new UnreadableStoreException(e.Message, e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new StorageUnavailableException(
                $"Cannot open the progress database \"{path}\": {StoreDiagnosis.Explain(path, e)}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using SqliteDataReader reader = command.ExecuteReader();
        string first = reader.Read() ? reader.GetString(0) : "no answer to the integrity check";
        if (first != "ok")
        {
            throw new UnreadableStoreException($"integrity check: {first}");
        }
    }

    /// <summary>
    /// The preferences table must be ours: a table (not a view) that takes an upsert of an int and
    /// of a text under one key and gives both back as written, with no trigger of its own. Anything else (another program's table,
    /// no primary key, a strict column of another type, a trigger that aborts) is not ours to write into.
    /// </summary>
    private static void CheckShape(SqliteConnection connection)
    {
        try
        {
            string? type = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'preferences' COLLATE NOCASE") as string;
            if (type is not null and not "table")
            {
                throw new UnreadableStoreException($"\"preferences\" is a {type}, not a table");
            }

            if (Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'trigger' AND tbl_name = 'preferences' COLLATE NOCASE") is long triggers and > 0)
            {
                throw new UnreadableStoreException("the \"preferences\" table has triggers");
            }

            Execute(connection, CreateTableSql);
            Execute(connection, "SELECT key, value FROM preferences LIMIT 0");
            const string Probe = "INSERT INTO preferences (key, value) VALUES ('\u0001shape', {0}) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
            Execute(connection, string.Format(CultureInfo.InvariantCulture, Probe, "1"));
            Execute(connection, string.Format(CultureInfo.InvariantCulture, Probe, "'text'"));
            if (Scalar(connection, "SELECT value FROM preferences WHERE key = '\u0001shape'") is not "text")
            {
                throw new UnreadableStoreException("the \"preferences\" table does not keep what is written into it");
            }

            // A column of REAL (or NUMERIC) affinity turns integers or number-like text into something
            // else: every int would read back as 0, a text as another text.
            Execute(connection, string.Format(CultureInfo.InvariantCulture, Probe, "2147483647"));
            if (Scalar(connection, "SELECT typeof(value) || ':' || value FROM preferences WHERE key = '\u0001shape'") is not "integer:2147483647")
            {
                throw new UnreadableStoreException("the \"preferences\" table does not keep integers as integers");
            }

            Execute(connection, string.Format(CultureInfo.InvariantCulture, Probe, "'007'"));
            if (Scalar(connection, "SELECT typeof(value) || ':' || value FROM preferences WHERE key = '\u0001shape'") is not "text:007")
            {
                throw new UnreadableStoreException("the \"preferences\" table does not keep text as text");
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_ERROR or raw.SQLITE_CONSTRAINT or raw.SQLITE_MISMATCH)
        {
            throw new UnreadableStoreException($"unexpected \"preferences\" table: {e.Message}", e);
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Renames the file (with its -wal and -journal companions, which belong to it) to the first
    /// free progress.db.corrupt-N name; a stale -shm index is deleted.
    /// </summary>
    private static string MoveAside(string path)
    {
        string[] companions = ["", "-wal", "-journal"];
        for (int n = 1; ; n++)
        {
            string target = $"{path}.corrupt-{n}";
            if (companions.Any(suffix => File.Exists(target + suffix)))
            {
                continue;
            }

            try
            {
                foreach (string suffix in companions)
                {
                    if (File.Exists(path + suffix))
                    {
                        File.Move(path + suffix, target + suffix, overwrite: false);
                    }
                }

                File.Delete(path + "-shm");
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StorageUnavailableException(
                    $"The progress database \"{path}\" is not readable and cannot be moved aside: {e.Message}", e);
            }
        }
    }

    private sealed class UnreadableStoreException : Exception
    {
        public UnreadableStoreException(string message, Exception? inner = null)
            : base(message, inner)
        {
        }
    }
}
