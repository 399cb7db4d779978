using System.Runtime.InteropServices;

namespace Vantor.Desktop.Storage;

/// <summary>
/// Keeps one game at a time on a data folder: an OS lock on <see cref="FileName"/> in it, held
/// while the game runs and let go when the process ends, however it ends. Games in one process
/// (a script's start after quit, tests) share the process's hold on a folder.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "vantor.lock";

    private static readonly Dictionary<string, (FileStream File, int Holders)> Held = new(StringComparer.Ordinal);

    private readonly string key;
    private bool released;

    private InstanceLock(string key) => this.key = key;

    /// <summary>
    /// Takes the folder (already created) for this process. Throws <see cref="DataFolderInUseException"/>
    /// when another process has it; where the folder allows no lock file or no lock, the game goes
    /// on unguarded (the store then says what is wrong with the folder, if anything is).
    /// </summary>
    public static InstanceLock Acquire(string folder)
    {
        var key = Path.GetFullPath(folder);
        lock (Held)
        {
            if (Held.TryGetValue(key, out var held))
            {
                Held[key] = (held.File, held.Holders + 1);
                return new InstanceLock(key);
            }

            var path = Path.Combine(key, FileName);
            FileStream file;
            try
            {
                // Windows' share mode is its lock; elsewhere .NET takes a shared flock for an open share
                // mode (refused while another holds it exclusively), which the flock below makes exclusive.
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite | FileShare.Delete);
            }
            catch (IOException e) when (e.HResult == SharingViolation || e.HResult == WouldBlock || (OperatingSystem.IsWindows() && File.Exists(path)))
            {
                throw new DataFolderInUseException(key);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new InstanceLock(key) { released = true };
            }

            if (!OperatingSystem.IsWindows() && Flock(file.SafeFileHandle.DangerousGetHandle().ToInt32(), LockExclusive | LockNonBlocking) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                file.Dispose();
                if (error == WouldBlock)
                {
                    throw new DataFolderInUseException(key);
                }

                return new InstanceLock(key) { released = true };
            }

            Held[key] = (file, 1);
            return new InstanceLock(key);
        }
    }

    public void Dispose()
    {
        lock (Held)
        {
            if (released || !Held.TryGetValue(key, out var held))
            {
                return;
            }

            released = true;
            if (held.Holders > 1)
            {
                Held[key] = (held.File, held.Holders - 1);
                return;
            }

            Held.Remove(key);
            held.File.Dispose();
        }
    }

    private const int SharingViolation = unchecked((int)0x80070020);
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}

/// <summary>Another process runs the game on this data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : StorageUnavailableException($"The data folder \"{folder}\" is in use by another Vantor: close that one first, or give this one its own with --data-dir DIR.")
{
    /// <summary>The exit code of a start refused because the folder is in use.</summary>
    public const int InUseExitCode = 4;

    public override int ExitCode => InUseExitCode;

    public string Folder { get; } = folder;
}
