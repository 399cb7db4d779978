using System.Runtime.InteropServices;

namespace Vantor.Desktop;

/// <summary>
/// glibc's allocator, set for a window with a software GL driver: big buffers (decoded pictures,
/// font atlases, the driver's textures) are mapped on their own and handed back whole when freed,
/// instead of the allocator raising its threshold after the first such free and keeping them in
/// its heaps, where the holes they leave stay resident (about 10 MiB at the home screen). Two
/// arenas are enough for the few threads that allocate. Elsewhere it does nothing.
/// </summary>
public static partial class MallocTuning
{
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = mallopt(MmapThreshold, 128 * 1024);
            _ = mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no mallopt): its allocator keeps its own ways.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
