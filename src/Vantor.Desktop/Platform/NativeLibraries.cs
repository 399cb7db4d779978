namespace Vantor.Desktop.Platform;

/// <summary>Telling a native library that did not load, in words a player can act on.</summary>
public static class NativeLibraries
{
    /// <summary>Whether <paramref name="e"/> (or what it wraps) is a native library that is missing or cannot be loaded.</summary>
    public static bool IsMissing(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The file a library's name stands for on this system: "raylib" is libraylib.so or raylib.dll.</summary>
    public static string FileName(string name) =>
        OperatingSystem.IsWindows() ? name + ".dll" : OperatingSystem.IsMacOS() ? $"lib{name}.dylib" : $"lib{name}.so";
}
