using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Windows;

/// <summary>
/// Whether this Windows session can show a window, asked before raylib tries: GLFW starts by making
/// a hidden helper window, and when that fails (a service session; Wine with no X display) raylib
/// goes on and crashes. This makes and drops the same kind of window first.
/// </summary>
internal static partial class DesktopCheck
{
    private const uint WsOverlapped = 0;

    public static string? Problem()
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            var window = CreateWindowExW(0, "STATIC", "Vantor", WsOverlapped, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            if (window == IntPtr.Zero)
            {
                return $"no desktop to show it on (a test window could not be made, error {Marshal.GetLastPInvokeError()}).";
            }

            DestroyWindow(window);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the windowing library (user32.dll) is missing ({e.Message}).";
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    private static partial IntPtr CreateWindowExW(uint exStyle, string className, string title, uint style, int x, int y, int width, int height, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(IntPtr window);
}
