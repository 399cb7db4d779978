using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Sleeps the main loop until the window's X connection has something to read (a key, the pointer,
/// a resize, the focus) or the time is up, so a window at rest wakes only for its own timed steps
/// instead of polling. Where there is no X connection to wait on (another platform, or the GL
/// context's display cannot be had) it sleeps for the time given, and the caller polls.
/// </summary>
internal sealed partial class DisplayWait
{
    private const short PollIn = 0x1;
    private const int QueuedAfterFlush = 2;

    private readonly IntPtr display;
    private readonly int fd;

    private DisplayWait(IntPtr display, int fd)
    {
        this.display = display;
        this.fd = fd;
    }

    /// <summary>Whether a sleep ends as soon as input arrives.</summary>
    public bool WakesOnInput => fd >= 0;

    /// <summary>The wait for the window whose GL context is current on this thread.</summary>
    public static DisplayWait ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayWait(IntPtr.Zero, -1);
        }

        try
        {
            var display = GlxEntry.CurrentDisplay();
            var fd = display == IntPtr.Zero ? -1 : XConnectionNumber(display);
            return new DisplayWait(display, fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayWait(IntPtr.Zero, -1);
        }
    }

    /// <summary>Sleeps at most <paramref name="milliseconds"/>, less when input comes first.</summary>
    public unsafe void Sleep(int milliseconds)
    {
        if (fd < 0)
        {
            Thread.Sleep(milliseconds);
            return;
        }

        // Events read off the connection by an earlier call sit in the library's queue, where the
        // socket shows nothing: those are handled at once.
        if (XEventsQueued(display, QueuedAfterFlush) > 0)
        {
            return;
        }

        var request = new PollFd { Fd = fd, Events = PollIn };
        poll(&request, 1, milliseconds);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static unsafe partial int poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(IntPtr display, int mode);
}
