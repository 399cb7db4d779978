using Vantor.Engine.Services;

namespace Vantor.Desktop.Storage;

/// <summary>The progress store a headless game or play script opens: the SQLite one, as the window's.</summary>
public static class SqliteStores
{
    /// <summary>
    /// Takes the data folder for this game (made if missing; another game on it stops this one with
    /// <see cref="DataFolderInUseException"/>) and opens the store in it; throws
    /// <see cref="StorageUnavailableException"/> when it cannot be used.
    /// </summary>
    public static (IPreferenceStore Store, IDisposable Close) Open(string dataDir, ILog log)
    {
        var folder = DataFolder.Prepare(dataDir);
        var instance = InstanceLock.Acquire(folder);
        try
        {
            var store = new SqlitePreferenceStore(folder, log);
            return (store, new Closer(store, instance));
        }
        catch
        {
            instance.Dispose();
            throw;
        }
    }

    private sealed class Closer(SqlitePreferenceStore store, InstanceLock instance) : IDisposable
    {
        public void Dispose()
        {
            store.Dispose();
            instance.Dispose();
        }
    }
}
