using Vantor.Engine.Services;

namespace Vantor.Desktop.Storage;

/// <summary>The progress store a headless game or play script opens: the SQLite one, as the window's.</summary>
public static class SqliteStores
{
    /// <summary>Opens the store in the data folder, made if missing; throws <see cref="StorageUnavailableException"/> when it cannot be used.</summary>
    public static IPreferenceStore Open(string dataDir, ILog log) => new SqlitePreferenceStore(DataFolder.Prepare(dataDir), log);
}
