using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Loads Mesa's OpenGL driver on a worker thread while the runtime, the display check and the
/// store get going, so that when the window asks for it the library is already mapped and bound
/// (with the software renderer that is most of a 40 MB driver and LLVM, ≈ 30 ms). Mesa's drivers
/// are one file under several names, so the software driver's name stands for all of them. Skipped
/// where another vendor's GL is asked for by name, where there is no Mesa driver to find, and where
/// the X screen is served by another vendor (asked of the display on the worker, before the load:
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

        var named = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME"));
        new Thread(() => LoadIfMesa(path, named)) { IsBackground = true, Name = "driver preload" }.Start();
    }

    private static void LoadIfMesa(string path, bool named)
    {
        if (named || MesaServesScreen())
        {
            Load(path);
        }
    }

    /// <summary>
    /// Whether Mesa serves the default X screen: the vendor names libglvnd reads from the server
    /// (GLX_EXT_libglvnd) when it has them, else the server's GLX vendor ("SGI" for X.org's
    /// Mesa-based GLX, "Mesa" for others). Unknown answers preload nothing.
    /// </summary>
    internal static bool MesaServesScreen()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            try
            {
                var screen = XDefaultScreen(display);
                if (ServerString(display, screen, GlxVendorNames) is { Length: > 0 } names)
                {
                    return names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("mesa", StringComparer.OrdinalIgnoreCase);
                }

                return IsMesaVendor(ServerString(display, screen, GlxVendor));
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether a GLX server vendor string names Mesa's GLX.</summary>
    internal static bool IsMesaVendor(string? vendor) =>
        vendor is not null && (vendor == "SGI" || vendor.Contains("Mesa", StringComparison.OrdinalIgnoreCase));

    private static string? ServerString(IntPtr display, int screen, int name) =>
        Marshal.PtrToStringUTF8(GlxQueryServerString(display, screen, name));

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

    private const int GlxVendor = 0x1;
    private const int GlxVendorNames = 0x20F6;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryServerString")]
    private static partial IntPtr GlxQueryServerString(IntPtr display, int screen, int name);

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlopenLibc(string path, int flags);

    [LibraryImport("libdl.so.2", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlopenLibdl(string path, int flags);
}
