/*
 * Probes an X display by asking GLX for a real context and reports the outcome as one sentence, or
 * null when the context was made. Problem installs a counting X error handler around the whole
 * probe and puts the former one back at the end. Probe walks the framebuffer configurations until
 * one yields a context with no X error counted; when none does, Offered makes an ordinary context
 * to name the version in the reason. The error counter and the handler are process-wide, so two
 * probes must not overlap.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Whether the X display's OpenGL driver makes the OpenGL 3.3 core context raylib asks for. Without
/// one raylib 5.5 goes on after GLFW's failure and crashes in its first OpenGL call, so this makes
/// (and drops) such a context first, the way GLFW will; when it fails, a plain context tells which
/// version the driver offers instead.
/// </summary>
internal static unsafe partial class GlContextCheck
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxDoubleBuffer = 5;
    private const int GlxWindowBit = 0x1;
    private const int GlxPbufferBit = 0x4;
    private const int GlxRgbaBit = 0x1;
    private const int GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;
    private const uint GlVersion = 0x1F02;
    private const uint GlRenderer = 0x1F01;
    /// <summary>
    /// Each try costs a round trip to the X server, so the loop is bounded: with 200 configurations
    /// only indices 0 to 15 are tried, with 4 all of them.
    /// </summary>
    private const int MaxConfigsTried = 16;

    // X errors raised while probing (a refused context is reported as one); Xlib's default handler would end the process.
    private static int errors;

    /// <summary>Why the display cannot give an OpenGL 3.3 core context, or null when it can.</summary>
    public static string? Problem(IntPtr display)
    {
        errors = 0;
        // Has to be in place before the first GLX request. A GLX library or function that cannot
        // be found throws out of this method rather than becoming a reason, and the finally block
        // still restores the handler.
        var previous = XSetErrorHandler(&OnXError);
        try
        {
            return Probe(display);
        }
        finally
        {
            // Errors arrive asynchronously, so those of the last requests, such as destroying a
            // context, are drained while the counting handler is still installed; otherwise they
            // would reach the previous one.
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    private static string? Probe(IntPtr display)
    {
        var screen = XDefaultScreen(display);
        // Attribute lists are name and value pairs closed by a 0; without the closing 0 GLX would
        // read past the array.
        int[] wanted = [GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0];
        var configs = ChooseConfigs(display, screen, wanted, out var count);
        if (configs == IntPtr.Zero || count == 0)
        {
            return Unavailable("the display offers no double-buffered colour window for OpenGL");
        }

        try
        {
            var extensions = Marshal.PtrToStringUTF8(GlxEntry.QueryExtensionsString(display, screen)) ?? "";
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)GlxEntry.ProcAddress("glXCreateContextAttribsARB");
            // Both tests are needed: glXGetProcAddressARB may return a non-null stub for a
            // function the driver does not support, so the pointer alone proves nothing.
            if (!extensions.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal) || create == null)
            {
                return Unavailable(Offered(display, screen) ?? "the driver cannot make versioned contexts");
            }

            // GLFW picks its own configuration: any of the first few that makes the context will do.
            int[] attributes = [GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0];
            for (var i = 0; i < Math.Min(count, MaxConfigsTried); i++)
            {
                // The list is an array of pointers, so on a 64-bit system entry 3 is read at byte
                // 24.
                var config = Marshal.ReadIntPtr(configs, i * IntPtr.Size);
                // Reset for each configuration, so that a refusal of an earlier one does not count
                // against this one.
                errors = 0;
                IntPtr context;
                fixed (int* a = attributes)
                {
                    context = create(display, config, IntPtr.Zero, 1, a);
                }

                // Waits until the server has answered the creation request, so that its errors are
                // counted before the check below.
                XSync(display, 0);
                if (context != IntPtr.Zero)
                {
                    GlxDestroyContext(display, context);
                    // A non-null handle is not enough, because the server's refusal may come after
                    // the handle was returned. Such a context is destroyed and the next
                    // configuration tried.
                    if (errors == 0)
                    {
                        return null;
                    }
                }
            }

            return Unavailable(Offered(display, screen) ?? "the driver refused an OpenGL 3.3 core context");
        }
        finally
        {
            // Releases only the array GLX allocated; the configurations it lists belong to the
            // display connection.
            XFree(configs);
        }
    }

    private static string Unavailable(string why) => $"OpenGL 3.3 is not available ({why}).";

    // The version a plain context reports, made current on a 1×1 off-screen buffer; null when that fails too.
    private static string? Offered(IntPtr display, int screen)
    {
        // Unlike the list in Probe, this asks for neither double buffering nor a window, since
        // nothing is ever shown.
        int[] wanted = [GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0];
        var configs = ChooseConfigs(display, screen, wanted, out var count);
        if (configs == IntPtr.Zero || count == 0)
        {
            return null;
        }

        // The handle is copied out before the array is freed and stays usable afterwards.
        var config = Marshal.ReadIntPtr(configs);
        XFree(configs);
        int[] size = [GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0];
        IntPtr buffer;
        fixed (int* s = size)
        {
            buffer = GlxCreatePbuffer(display, config, s);
        }

        var context = GlxCreateNewContext(display, config, GlxRgbaType, IntPtr.Zero, 1);
        XSync(display, 0);
        try
        {
            // Both handles are checked first, so a failed creation never reaches the call that
            // makes them current. Returning null makes Probe use its own general wording.
            if (buffer == IntPtr.Zero || context == IntPtr.Zero || GlxMakeContextCurrent(display, buffer, buffer, context) == 0)
            {
                return null;
            }

            // The strings belong to the driver, so they are copied into managed ones while the
            // context is still current.
            var version = Marshal.PtrToStringUTF8(GlGetString(GlVersion));
            var renderer = Marshal.PtrToStringUTF8(GlGetString(GlRenderer));
            // Released before the finally block, because GLX puts off destroying a context for as
            // long as it is current.
            GlxMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            // Version 2.1 on renderer R ends up as "OpenGL 3.3 is not available (the driver offers
            // OpenGL 2.1 on R)."
            return version is null ? null : $"the driver offers OpenGL {version}" + (renderer is null ? "" : $" on {renderer}");
        }
        finally
        {
            if (context != IntPtr.Zero)
            {
                GlxDestroyContext(display, context);
            }

            if (buffer != IntPtr.Zero)
            {
                GlxDestroyPbuffer(display, buffer);
            }
        }
    }

    private static IntPtr ChooseConfigs(IntPtr display, int screen, int[] wanted, out int count)
    {
        // Pinned because GLX reads the list and writes the count through raw pointers.
        fixed (int* w = wanted)
        fixed (int* n = &count)
        {
            return GlxChooseFBConfig(display, screen, w, n);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        // Only counts: returning lets Xlib carry on, and the code that sent the request decides
        // what the error means.
        errors++;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    // The GLX library GLFW uses (see GlxEntry): these calls run only to explain a refusal.
    private static IntPtr GlxChooseFBConfig(IntPtr display, int screen, int* attributes, int* count) =>
        ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr>)GlxEntry.Export("glXChooseFBConfig"))(display, screen, attributes, count);

    private static void GlxDestroyContext(IntPtr display, IntPtr context) =>
        ((delegate* unmanaged<IntPtr, IntPtr, void>)GlxEntry.Export("glXDestroyContext"))(display, context);

    private static IntPtr GlxCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr share, int direct) =>
        ((delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)GlxEntry.Export("glXCreateNewContext"))(display, config, renderType, share, direct);

    private static IntPtr GlxCreatePbuffer(IntPtr display, IntPtr config, int* attributes) =>
        ((delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)GlxEntry.Export("glXCreatePbuffer"))(display, config, attributes);

    private static void GlxDestroyPbuffer(IntPtr display, IntPtr buffer) =>
        ((delegate* unmanaged<IntPtr, IntPtr, void>)GlxEntry.Export("glXDestroyPbuffer"))(display, buffer);

    private static int GlxMakeContextCurrent(IntPtr display, IntPtr draw, IntPtr read, IntPtr context) =>
        ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)GlxEntry.Export("glXMakeContextCurrent"))(display, draw, read, context);

    // Asked with the probe's context current.
    private static IntPtr GlGetString(uint name)
    {
        var get = GlxEntry.ProcAddress("glGetString");
        // A 0 here becomes a null string in Offered, which drops the version or the renderer from
        // the message.
        return get == 0 ? 0 : ((delegate* unmanaged<uint, IntPtr>)get)(name);
    }
}
