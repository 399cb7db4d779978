using System.Runtime.InteropServices;

namespace Vantor.Desktop.Platform;

/// <summary>
/// The Windows program has no console window of its own. Started from a console (cmd, PowerShell)
/// it attaches to that console, so --script, --help and error lines print there; output sent to a
/// file or a pipe needs nothing, as the handles come with it. Call before anything writes.
/// </summary>
public static partial class ConsoleAttach
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    public static void ToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var outMissing = Missing(StdOutputHandle);
            var errMissing = Missing(StdErrorHandle);
            if ((!outMissing && !errMissing) || !AttachConsole(AttachParentProcess))
            {
                return;
            }

            var console = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
            if (console == -1)
            {
                return;
            }

            if (outMissing)
            {
                SetStdHandle(StdOutputHandle, console);
            }

            if (errMissing)
            {
                SetStdHandle(StdErrorHandle, console);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static bool Missing(int which)
    {
        var handle = GetStdHandle(which);
        return handle == IntPtr.Zero || handle == -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
