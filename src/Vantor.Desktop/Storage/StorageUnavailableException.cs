namespace Vantor.Desktop.Storage;

/// <summary>
/// The data folder or the progress database cannot be used (not writable, not creatable,
/// disk full, locked by another program). The message is meant to be shown to the player.
/// </summary>
public class StorageUnavailableException : Exception
{
    public StorageUnavailableException(string message)
        : base(message)
    {
    }

    public StorageUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The program's exit code when this ends it.</summary>
    public virtual int ExitCode => 1;
}
