using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Silences the ALSA library's own error printing (dozens of "ALSA lib …" lines on standard error
/// when no sound card exists): the sound output says in one line of its own what went wrong.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool done;

    /// <summary>Installs a handler that drops ALSA's messages; does nothing where ALSA is missing.</summary>
    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux())
        {
            return;
        }

        done = true;
        try
        {
            _ = snd_lib_error_set_handler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // ALSA calls it as a variadic function; the fixed arguments come first and the rest is ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
