using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Shows a part of the window's back buffer without a swap (GLX_MESA_copy_sub_buffer): the back
/// buffer keeps what was drawn into it, so a frame that changes a small area draws only that area.
/// Mesa's GLX drivers have it (the software one too); elsewhere <see cref="Available"/> is false.
/// </summary>
internal static unsafe partial class SubBufferPresent
{
    private static delegate* unmanaged<nint, nint, int, int, int, int, void> copy;
    private static bool looked;

    /// <summary>Whether the current GL context's window can show a part of its back buffer (asked once, with the context current).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                copy = Find();
            }

            return copy != null;
        }
    }

    private static bool refused;

    /// <summary>
    /// Shows the rectangle of the back buffer (GL window coordinates: origin bottom-left); what was
    /// asked is flushed first. False when the X server refused it (the driver's buffer was not yet
    /// of the window's size, say): nothing was shown, and a swap must show the frame instead.
    /// </summary>
    public static bool Show(int x, int y, int width, int height)
    {
        var display = GlxEntry.CurrentDisplay();
        var drawable = GlxEntry.CurrentDrawable();
        if (copy == null || display == 0 || drawable == 0)
        {
            return false;
        }

        // Xlib's own handler ends the process at an error: the copy's are caught here, and the
        // round trip of XSync brings them in before the handler is put back.
        refused = false;
        var before = XSetErrorHandler(&Refused);
        copy(display, drawable, x, y, width, height);
        _ = XSync(display, 0);
        XSetErrorHandler(before);
        return !refused;
    }

    [UnmanagedCallersOnly]
    private static int Refused(nint display, nint error)
    {
        refused = true;
        return 0;
    }

    private static delegate* unmanaged<nint, nint, int, int, int, int, void> Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = GlxEntry.CurrentDisplay();
            if (display == 0 || GlxEntry.CurrentDrawable() == 0)
            {
                return null;
            }

            var names = Marshal.PtrToStringUTF8(GlxEntry.QueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }

            return (delegate* unmanaged<nint, nint, int, int, int, int, void>)GlxEntry.ProcAddress("glXCopySubBufferMESA");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6", EntryPoint = "XSync")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int XDefaultScreen(nint display);
}
