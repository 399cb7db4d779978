using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// The GLX and OpenGL functions the host calls itself, from the GLX library GLFW draws with:
/// GLVND's libGLX.so.0 where it is installed, else the older all-in-one libGL.so.1. With GLVND,
/// libGL.so.1 is only a compatibility library that nothing else in the process loads (half a MiB
/// resident for a handful of calls). The OpenGL functions come through glXGetProcAddressARB, which
/// serves the current context's driver. A function that cannot be had throws
/// <see cref="DllNotFoundException"/> or <see cref="EntryPointNotFoundException"/>, as a missing
/// import would. Called from the thread whose context is current.
/// </summary>
internal static unsafe class GlxEntry
{
    private static readonly string[] Libraries = ["libGLX.so.0", "libGL.so.1"];

    private static nint library;
    private static nint getProcAddress;
    private static nint queryExtension;
    private static nint currentDisplay;
    private static nint currentDrawable;
    private static nint extensionsString;
    private static nint finish;
    private static nint flush;
    private static nint bindTexture;
    private static nint texParameteriv;

    /// <summary>glXQueryExtension: whether the display has GLX.</summary>
    public static bool QueryExtension(nint display)
    {
        int error, ev;
        return ((delegate* unmanaged<nint, int*, int*, int>)Glx(ref queryExtension, "glXQueryExtension"))(display, &error, &ev) != 0;
    }

    public static nint CurrentDisplay() => ((delegate* unmanaged<nint>)Glx(ref currentDisplay, "glXGetCurrentDisplay"))();

    public static nint CurrentDrawable() => ((delegate* unmanaged<nint>)Glx(ref currentDrawable, "glXGetCurrentDrawable"))();

    public static nint QueryExtensionsString(nint display, int screen) =>
        ((delegate* unmanaged<nint, int, nint>)Glx(ref extensionsString, "glXQueryExtensionsString"))(display, screen);

    /// <summary>The named GLX or OpenGL function, or 0 when the library has none by that name.</summary>
    public static nint ProcAddress(string name)
    {
        var get = (delegate* unmanaged<byte*, nint>)Glx(ref getProcAddress, "glXGetProcAddressARB");
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return get(p);
        }
    }

    /// <summary>A GLX function the library exports; throws when it does not.</summary>
    public static nint Export(string name) =>
        NativeLibrary.TryGetExport(Library(), name, out var function) ? function : throw new EntryPointNotFoundException($"{name} is not in the GLX library.");

    public static void Finish() => ((delegate* unmanaged<void>)Gl(ref finish, "glFinish"))();

    public static void Flush() => ((delegate* unmanaged<void>)Gl(ref flush, "glFlush"))();

    public static void BindTexture(uint target, uint texture) => ((delegate* unmanaged<uint, uint, void>)Gl(ref bindTexture, "glBindTexture"))(target, texture);

    public static void TexParameteriv(uint target, uint name, int* values) =>
        ((delegate* unmanaged<uint, uint, int*, void>)Gl(ref texParameteriv, "glTexParameteriv"))(target, name, values);

    private static nint Library()
    {
        if (library != 0)
        {
            return library;
        }

        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                return library = handle;
            }
        }

        throw new DllNotFoundException("Neither libGLX.so.0 nor libGL.so.1 can be loaded.");
    }

    // The slot's function, looked up in the library the first time.
    private static nint Glx(ref nint slot, string name) => slot != 0 ? slot : slot = Export(name);

    // The slot's OpenGL function, asked of the driver the first time.
    private static nint Gl(ref nint slot, string name)
    {
        if (slot == 0)
        {
            var function = ProcAddress(name);
            slot = function != 0 ? function : throw new EntryPointNotFoundException($"The GL driver has no {name}.");
        }

        return slot;
    }
}
