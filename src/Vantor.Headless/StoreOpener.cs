using Vantor.Engine.Services;

namespace Vantor.Headless;

/// <summary>
/// Opens the progress store kept in a data folder (made if missing), as the host keeps it; a store
/// that is <see cref="IDisposable"/> is closed with the game. Throws when the store cannot be used.
/// </summary>
public delegate IPreferenceStore StoreOpener(string dataDir, ILog log);
