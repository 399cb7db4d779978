using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// While the window opens on X11, the input method is pointed at an empty compose table: the game
/// reads key codes and takes no typed text, and parsing the locale's table (thousands of dead-key
/// sequences) costs start-up time and memory. A table the user chose is left alone, and the
/// variable is gone again once the window is open, so programs the game opens never see it.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    private static bool set;

    /// <summary>
    /// Points the input method at the empty table (on Linux, when the user set none). Called
    /// before other threads start: the process environment is not safe to grow while others read it.
    /// </summary>
    public static void Empty()
    {
        if (OperatingSystem.IsLinux() && !set && Environment.GetEnvironmentVariable(Variable) is null)
        {
            set = setenv(Variable, "/dev/null", 0) == 0;
        }
    }

    /// <summary>Takes the variable away again once the window is open.</summary>
    public static void Restore()
    {
        if (set)
        {
            _ = unsetenv(Variable);
            set = false;
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = false)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = false)]
    private static partial int unsetenv(string name);
}
