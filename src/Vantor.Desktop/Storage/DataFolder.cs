using System.Runtime.InteropServices;

namespace Vantor.Desktop.Storage;

/// <summary>
/// Where the player's progress lives: a per-user folder chosen by platform convention,
/// or a directory given on the command line.
/// </summary>
public static class DataFolder
{
    public const string DatabaseFileName = "progress.db";

    /// <summary>
    /// The folder to use (the override when given, else the platform default), created if missing.
    /// Throws <see cref="StorageUnavailableException"/> when it cannot be found or created.
    /// </summary>
    public static string Prepare(string? overrideDirectory = null)
    {
        string folder = string.IsNullOrWhiteSpace(overrideDirectory)
            ? Default()
            : Path.GetFullPath(overrideDirectory);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StorageUnavailableException($"Cannot create the data folder \"{folder}\": {e.Message}", e);
        }

        return folder;
    }

    /// <summary>The platform's default data folder for this user (not created).</summary>
    public static string Default()
    {
        OSPlatform os = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.OSX
            : OSPlatform.Linux;
        return DefaultFor(os, Environment.GetEnvironmentVariable,
            // DoNotVerify: a home folder that does not exist yet is still the place to create ours in.
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
    }

    /// <summary>
    /// The default data folder for <paramref name="os"/>, given the environment and the home folder.
    /// Linux (and other Unix): $XDG_DATA_HOME/vantor when that is an absolute path, else ~/.local/share/vantor.
    /// Windows: %LOCALAPPDATA%\Vantor. macOS: ~/Library/Application Support/Vantor.
    /// </summary>
    public static string DefaultFor(OSPlatform os, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (os == OSPlatform.Windows)
        {
            string? local = environment("LOCALAPPDATA");
            if (!string.IsNullOrEmpty(local))
            {
                return Path.Join(local, "Vantor");
            }

            return Path.Join(RequireHome(home, "LOCALAPPDATA"), "AppData", "Local", "Vantor");
        }

        if (os == OSPlatform.OSX)
        {
            return Path.Join(RequireHome(home, "HOME"), "Library", "Application Support", "Vantor");
        }

        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/'))
        {
            return Path.Join(xdg, "vantor");
        }

        return Path.Join(RequireHome(home, "HOME (or XDG_DATA_HOME)"), ".local", "share", "vantor");
    }

    private static string RequireHome(string home, string variable)
    {
        if (string.IsNullOrEmpty(home))
        {
            throw new StorageUnavailableException(
                $"Cannot find the user's home folder to keep progress in: set {variable}, or start the game with --data-dir DIR.");
        }

        return home;
    }
}
