using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Vantor.Desktop.Storage;

/// <summary>
/// Whether the database file a connection has open is still the file at its path: SQLite's own
/// check (the open file's inode against the path's), which says "moved" when the file or its
/// folder was deleted, renamed or replaced. Where SQLite cannot answer, a missing file counts.
/// </summary>
internal static partial class FileIdentity
{
    private const int FileControlHasMoved = 20;
    private static bool unavailable;

    public static bool HasMoved(SqliteConnection connection, string path)
    {
        if (!unavailable)
        {
            try
            {
                int moved = 0;
                if (FileControl(connection.Handle!.DangerousGetHandle(), "main", FileControlHasMoved, ref moved) == 0)
                {
                    return moved != 0;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                unavailable = true;
            }
        }

        return !File.Exists(path);
    }

    // The library Microsoft.Data.Sqlite loads; the call takes the connection's own handle.
    [LibraryImport("e_sqlite3", EntryPoint = "sqlite3_file_control", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FileControl(IntPtr db, string name, int op, ref int arg);
}
