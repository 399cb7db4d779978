namespace Vantor.Desktop.Platform;

/// <summary>Finds the assets folder: next to the program, else in a parent folder (a source checkout).</summary>
public static class AssetFolder
{
    public const string Name = "assets";

    /// <summary>The assets folder, or the one next to the program (possibly missing) when none is found.</summary>
    public static string Locate() => Locate(AppContext.BaseDirectory, Environment.CurrentDirectory);

    public static string Locate(params string[] startFolders)
    {
        foreach (var start in startFolders)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, Name);
                if (LooksLikeAssets(candidate))
                {
                    return candidate;
                }
            }
        }

        return Path.Combine(startFolders.Length > 0 ? startFolders[0] : AppContext.BaseDirectory, Name);
    }

    /// <summary>Why the game cannot start for want of its assets (the whole folder missing), or null.</summary>
    public static string? Problem()
    {
        var folder = Locate();
        return LooksLikeAssets(folder) ? null
            : $"the game's pictures and fonts are missing (no '{Name}' folder beside the program in '{AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)}'): reinstall the game.";
    }

    private static bool LooksLikeAssets(string folder) =>
        Directory.Exists(Path.Combine(folder, "animals")) || Directory.Exists(Path.Combine(folder, "fonts"));
}
