using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Whether a window can be opened, checked before raylib tries: raylib 5.5 goes on after a failed
/// window set-up and crashes in its first OpenGL call. On Linux this opens the X display (DISPLAY)
/// and asks it for GLX, the OpenGL extension raylib's windows need. Whether the driver makes the
/// OpenGL 3.3 context raylib draws with is asked only with <c>context</c> (see
/// <see cref="GlContextCheck"/>): loading the driver for the question costs as much again as the
/// window's own, so the window watches for the context's refusal instead (<see cref="WindowLog"/>).
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when one can; <paramref name="context"/> also tries the OpenGL 3.3 context.</summary>
    public static string? Problem(bool context = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display (the DISPLAY variable is not set).";
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library (libX11.so.6) is missing ({e.Message}).";
        }

        if (display == IntPtr.Zero)
        {
            return $"the X display '{name}' cannot be opened.";
        }

        try
        {
            if (!GlxEntry.QueryExtension(display))
            {
                return $"the X display '{name}' has no OpenGL (GLX) support.";
            }

            DriverPreload.NoteScreen(display);
            return context ? GlContextCheck.Problem(display) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the OpenGL library (libGLX.so.0 or libGL.so.1) is missing ({e.Message}).";
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
