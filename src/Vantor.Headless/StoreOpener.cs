using Vantor.Engine.Services;

namespace Vantor.Headless;

/// <summary>
/// Opens the progress store kept in a data folder (made if missing), as the host keeps it, with
/// what closes it (and lets go of the folder) when the game ends. Throws when the store cannot be used.
/// </summary>
public delegate (IPreferenceStore Store, IDisposable Close) StoreOpener(string dataDir, ILog log);
