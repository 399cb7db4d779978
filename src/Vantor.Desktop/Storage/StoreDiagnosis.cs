using Microsoft.Data.Sqlite;

namespace Vantor.Desktop.Storage;

/// <summary>
/// What lies behind SQLite's short error when the progress database cannot be opened or written
/// ("disk I/O error" covers a full disk, a directory where a file belongs and a file linked to a
/// device alike): the files beside the database are looked at and the disk's free space read, so
/// the player is told what is wrong and where.
/// </summary>
public static class StoreDiagnosis
{
    /// <summary>Below this much free space a write may well have failed for want of room.</summary>
    public const long LowSpaceBytes = 64 * 1024;

    /// <summary>SQLite's message, led by what was found wrong with the files or the disk when anything was.</summary>
    public static string Explain(string databasePath, SqliteException e)
    {
        var sqlite = $"SQLite error {e.SqliteErrorCode}: {SqliteText(e)}";
        return Reason(databasePath, e.SqliteErrorCode) is { } reason ? $"{reason} ({sqlite})" : sqlite;
    }

    /// <summary>What is wrong with the database's files or its disk, or null when nothing is seen.</summary>
    public static string? Reason(string databasePath, int sqliteCode = 0, long? freeBytes = null)
    {
        (string Path, string Role)[] files =
        [
            (databasePath, "the progress database"),
            (databasePath + "-wal", "the database's write-ahead log"),
            (databasePath + "-shm", "the database's shared-memory index"),
            (databasePath + "-journal", "the database's rollback journal"),
        ];
        foreach (var (path, role) in files)
        {
            try
            {
                if (Directory.Exists(path))
                {
                    return $"\"{path}\" ({role}) is a directory, where a file belongs: remove it";
                }

                var info = new FileInfo(path);
                if (info.LinkTarget is { } target)
                {
                    var resolved = info.ResolveLinkTarget(true)?.FullName ?? target;
                    if (!File.Exists(resolved) || resolved.StartsWith("/dev/", StringComparison.Ordinal))
                    {
                        return $"\"{path}\" ({role}) is a link to {target}, not to a file: remove the link";
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"\"{path}\" ({role}) cannot be examined: {ex.Message}";
            }
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath)) ?? databasePath;
        var free = freeBytes ?? FreeBytes(folder);
        const int full = 13;
        if (sqliteCode == full || free is < LowSpaceBytes)
        {
            var left = free is { } f ? $" ({f / 1024} KiB free)" : "";
            return $"the disk holding \"{folder}\" is full{left}: free some space";
        }

        return null;
    }

    private static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // "SQLite Error 10: 'disk I/O error'." → "disk I/O error"
    private static string SqliteText(SqliteException e)
    {
        var m = e.Message;
        var open = m.IndexOf('\'', StringComparison.Ordinal);
        var close = m.LastIndexOf('\'');
        return open >= 0 && close > open ? m[(open + 1)..close] : m.TrimEnd('.');
    }
}
