/*
 * Checks where the data folder lies by default on each platform and how a chosen folder is
 * prepared. DefaultFor gets the platform, a lookup for environment variables and the home folder
 * as arguments, so every platform's rule can be tested on any machine. Prepare works on the real
 * disk, inside temporary paths that the tests remove.
 */
using System.Runtime.InteropServices;
using Vantor.Desktop.Storage;

namespace Vantor.Tests.Desktop.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// On Linux an unset, empty or relative XDG_DATA_HOME falls back to the home folder, and on OSX
    /// the variable is ignored. Path.Join builds the expected values because the separator follows
    /// the machine running the test.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Defaults() => new()
    {
        { "Linux", "/data/xdg", null, Path.Join("/data/xdg", "vantor") },
        { "Linux", null, null, Path.Join("/home/ann", ".local", "share", "vantor") },
        { "Linux", "", null, Path.Join("/home/ann", ".local", "share", "vantor") },
        { "Linux", "relative/dir", null, Path.Join("/home/ann", ".local", "share", "vantor") },
        { "Windows", null, @"C:\Users\ann\AppData\Local", Path.Join(@"C:\Users\ann\AppData\Local", "Vantor") },
        { "OSX", "/data/xdg", null, Path.Join("/home/ann", "Library", "Application Support", "Vantor") },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void TheDefaultFollowsThePlatformConvention(string os, string? xdgDataHome, string? localAppData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["LOCALAPPDATA"] = localAppData };

        string folder = DataFolder.DefaultFor(OSPlatform.Create(os.ToUpperInvariant()), name => environment.GetValueOrDefault(name), "/home/ann");

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void AGivenFolderIsUsedAndCreated()
    {
        string root = Directory.CreateTempSubdirectory("vantor-folder-").FullName;
        try
        {
            string wanted = Path.Join(root, "a", "b");

            Assert.Equal(wanted, DataFolder.Prepare(wanted));
            Assert.True(Directory.Exists(wanted));
            // A second call on the existing folder must succeed as well.
            Assert.Equal(wanted, DataFolder.Prepare(wanted));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AFolderThatCannotBeCreatedGivesAClearMessage()
    {
        string file = Path.GetTempFileName();
        try
        {
            // A folder cannot be created beneath a regular file, which makes the failure certain.
            string wanted = Path.Join(file, "vantor");

            var error = Assert.Throws<StorageUnavailableException>(() => DataFolder.Prepare(wanted));

            Assert.Contains($"Cannot create the data folder \"{wanted}\"", error.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
