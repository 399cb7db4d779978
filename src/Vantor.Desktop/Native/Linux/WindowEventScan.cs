using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantor.Desktop.Native.Linux;

/// <summary>
/// Looks at the window's X events waiting in the connection's queue just before raylib's poll
/// handles them, without taking any: every press and release of the primary button with where it
/// happened, and whether the window was exposed or mapped (its picture then needs drawing again).
/// raylib keeps only the button's state at the end of a poll, so a press and its release handled
/// by one poll would otherwise be lost. Where there is no X connection it sees nothing.
/// </summary>
internal sealed unsafe partial class WindowEventScan
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int Expose = 12;
    private const int MapNotify = 19;
    private const int PrimaryButton = 1;

    // Filled by the predicate, which runs on the scanning thread inside XCheckIfEvent.
    private static readonly List<(bool Down, Vector2 At)> Noted = new();
    private static bool exposed;

    private readonly IntPtr display;

    private WindowEventScan(IntPtr display) => this.display = display;

    /// <summary>Whether events can be seen at all (an X connection was found).</summary>
    public bool Sees => display != IntPtr.Zero;

    /// <summary>The scan for the window whose GL context is current on this thread.</summary>
    public static WindowEventScan ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new WindowEventScan(IntPtr.Zero);
        }

        try
        {
            return new WindowEventScan(GlxEntry.CurrentDisplay());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new WindowEventScan(IntPtr.Zero);
        }
    }

    /// <summary>
    /// Reads what the connection has into the queue and notes the events of interest. The poll
    /// that follows must handle the queue (raylib's handles all of it), or they are noted twice.
    /// </summary>
    public void Scan()
    {
        if (display == IntPtr.Zero)
        {
            return;
        }

        // The predicate never matches: the queue is only looked at, and stays as it was.
        var ignored = stackalloc byte[XEventSize];
        XCheckIfEvent(display, ignored, &Note, IntPtr.Zero);
    }

    /// <summary>The primary button's presses and releases noted since the last call, in order.</summary>
    public void TakeButtons(List<(bool Down, Vector2 At)> into)
    {
        into.AddRange(Noted);
        Noted.Clear();
    }

    /// <summary>Whether the window was exposed or mapped since the last call.</summary>
    public bool TakeExposed()
    {
        var was = exposed;
        exposed = false;
        return was;
    }

    // XEvent is a union padded to 24 longs; a button event's fields on LP64 (see XButtonEvent).
    private const int XEventSize = 24 * 8;

    [UnmanagedCallersOnly]
    private static int Note(IntPtr display, byte* e, IntPtr arg)
    {
        var type = *(int*)e;
        if (type is ButtonPress or ButtonRelease && *(uint*)(e + 84) == PrimaryButton)
        {
            Noted.Add((type == ButtonPress, new Vector2(*(int*)(e + 64), *(int*)(e + 68))));
        }
        else if (type is Expose or MapNotify)
        {
            exposed = true;
        }

        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XCheckIfEvent(IntPtr display, byte* eventReturn, delegate* unmanaged<IntPtr, byte*, IntPtr, int> predicate, IntPtr arg);
}
