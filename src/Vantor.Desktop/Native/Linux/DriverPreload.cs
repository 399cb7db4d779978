using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Loads Mesa's OpenGL driver on a worker thread while the runtime, the display check and the
/// store get going, so that when the window asks for it the library is already mapped and bound
/// (with the software renderer that is most of a 40 MB driver and LLVM, ≈ 30 ms). Mesa's drivers
/// are one file under several names, so the software driver's name stands for all of them. Skipped
/// where another vendor's GL is asked for by name, where there is no Mesa driver to find, and where
/// the X screen is served by another vendor (the display check asks, see <see cref="NoteScreen"/>:
/// a machine with a vendor driver often has Mesa installed too, and loading it there costs memory
/// and time for nothing).
/// </summary>
internal static partial class DriverPreload
{
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;
    private const string Driver = "swrast_dri.so";

    /// <summary>Starts the load; returns at once.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Path() is not { } path)
        {
            return;
        }

        if (!screenIsMesa && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME")))
        {
            return;
        }

        new Thread(() => Load(path)) { IsBackground = true, Name = "driver preload" }.Start();
    }

    // What the display check found: Mesa serves the screen the window will open on.
    private static bool screenIsMesa;

    /// <summary>
    /// Asks the display the check has open who serves its default screen, for <see cref="Start"/>:
    /// on the display's own connection, two round trips, before any other thread starts (a worker's
    /// question would queue behind the main thread's loading of the GL libraries).
    /// </summary>
    public static void NoteScreen(IntPtr display)
    {
        try
        {
            screenIsMesa = MesaServes(XGetXCBConnection(display), (uint)XDefaultScreen(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            screenIsMesa = false;
        }
    }

    /// <summary>
    /// Whether Mesa serves the default X screen: the vendor names libglvnd reads from the server
    /// (GLX_EXT_libglvnd) when it has them, else the server's GLX vendor ("SGI" for X.org's
    /// Mesa-based GLX, "Mesa" for others). Asked in the X protocol alone (XCB's GLX requests): the GL
    /// library's own query would set up the driver it asks about. Unknown answers preload nothing;
    /// without libxcb-glx (which Mesa's GLX needs) there is no Mesa to preload.
    /// </summary>
    internal static unsafe bool MesaServesScreen(string? display)
    {
        try
        {
            int screen;
            var connection = XcbConnect(display, &screen);
            try
            {
                return XcbConnectionHasError(connection) == 0 && MesaServes(connection, (uint)screen);
            }
            finally
            {
                XcbDisconnect(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool MesaServes(IntPtr connection, uint screen)
    {
        if (ServerString(connection, screen, GlxVendorNames) is { Length: > 0 } names)
        {
            return names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("mesa", StringComparer.OrdinalIgnoreCase);
        }

        return IsMesaVendor(ServerString(connection, screen, GlxVendor));
    }

    /// <summary>Whether a GLX server vendor string names Mesa's GLX.</summary>
    internal static bool IsMesaVendor(string? vendor) =>
        vendor is not null && (vendor == "SGI" || vendor.Contains("Mesa", StringComparison.OrdinalIgnoreCase));

    // One GLX string of the server; null when it refuses the name (an error reply).
    private static unsafe string? ServerString(IntPtr connection, uint screen, uint name)
    {
        var cookie = XcbGlxQueryServerString(connection, screen, name);
        IntPtr error;
        var reply = XcbGlxQueryServerStringReply(connection, cookie, &error);
        try
        {
            return reply == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(XcbGlxQueryServerStringString(reply), XcbGlxQueryServerStringStringLength(reply)).TrimEnd('\0');
        }
        finally
        {
            Free(reply);
            Free(error);
        }
    }

    /// <summary>The driver file the window will load, or null when none is found or another vendor is asked for.</summary>
    private static string? Path()
    {
        var vendor = Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME");
        if (!string.IsNullOrEmpty(vendor) && vendor != "mesa")
        {
            return null;
        }

        return Folders().Select(f => System.IO.Path.Combine(f, Driver)).FirstOrDefault(File.Exists);
    }

    private static IEnumerable<string> Folders()
    {
        // Mesa's own override first, then where distributions put the drivers.
        foreach (var folder in (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            yield return folder;
        }

        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (triplet is not null)
        {
            yield return $"/usr/lib/{triplet}/dri";
        }

        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }

    // The flags Mesa's loader opens it with: a load with others would leave binding for later.
    private static void Load(string path)
    {
        try
        {
            _ = DlopenLibc(path, RtldNow | RtldGlobal);
        }
        catch (EntryPointNotFoundException)
        {
            try
            {
                _ = DlopenLibdl(path, RtldNow | RtldGlobal);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        catch (DllNotFoundException)
        {
        }
    }

    private const uint GlxVendor = 0x1;
    private const uint GlxVendorNames = 0x20F6;

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connect", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial IntPtr XcbConnect(string? display, int* screen);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connection_has_error")]
    private static partial int XcbConnectionHasError(IntPtr connection);

    [LibraryImport("libX11-xcb.so.1")]
    private static partial IntPtr XGetXCBConnection(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_disconnect")]
    private static partial void XcbDisconnect(IntPtr connection);

    // The request's cookie is a struct of one unsigned sequence number, passed and returned by value.
    [LibraryImport("libxcb-glx.so.0", EntryPoint = "xcb_glx_query_server_string")]
    private static partial uint XcbGlxQueryServerString(IntPtr connection, uint screen, uint name);

    [LibraryImport("libxcb-glx.so.0", EntryPoint = "xcb_glx_query_server_string_reply")]
    private static unsafe partial IntPtr XcbGlxQueryServerStringReply(IntPtr connection, uint cookie, IntPtr* error);

    [LibraryImport("libxcb-glx.so.0", EntryPoint = "xcb_glx_query_server_string_string")]
    private static partial IntPtr XcbGlxQueryServerStringString(IntPtr reply);

    [LibraryImport("libxcb-glx.so.0", EntryPoint = "xcb_glx_query_server_string_string_length")]
    private static partial int XcbGlxQueryServerStringStringLength(IntPtr reply);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(IntPtr pointer);

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlopenLibc(string path, int flags);

    [LibraryImport("libdl.so.2", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlopenLibdl(string path, int flags);
}
