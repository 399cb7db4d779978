using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// glibc's allocator, set for every window the program opens on Linux, whichever GL driver serves
/// it (the saving is largest with a software driver, whose textures live in the process's heap).
/// Until the first frame is drawn, big buffers (decoded pictures, font atlases, the driver's
/// textures and scratch) are mapped on their own and handed back whole when freed, instead of the
/// allocator raising its threshold after the first such free and keeping them in its heaps, where
/// the holes they leave stay resident (about 10 MiB at the home screen). After it, the thresholds
/// are those glibc would have grown to, so the driver's per-frame buffers are not mapped, unmapped
/// and trimmed every frame (that doubles a busy frame). Two arenas are enough for the few threads
/// that allocate. Elsewhere (not Linux, or not glibc) it does nothing.
/// </summary>
internal static partial class MallocTuning
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    // glibc's largest dynamic mmap threshold on 64-bit systems, and the trim threshold it pairs with it.
    private const int SteadyMmapThreshold = 32 * 1024 * 1024;
    private const int SteadyTrimThreshold = 2 * SteadyMmapThreshold;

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

    /// <summary>After the first frame: big buffers stay in the heaps, as glibc's own thresholds would have them.</summary>
    public static void Settle()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = mallopt(MmapThreshold, SteadyMmapThreshold);
            _ = mallopt(TrimThreshold, SteadyTrimThreshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Hands the free pages inside the heaps back to the system. A frame's buffers and the pictures
    /// and copies let go since leave holes that glibc keeps resident; at rest they cost nothing to
    /// return, and the next use of such a page only faults it in again.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
