/*
 * Wraps the X11, Damage and XTest libraries in one connection that reports window maps and screen
 * changes, reads pixels and fakes input. Open connects and checks for the Damage extension, and
 * the constructor subscribes on the root window, so events of other programs arrive too. Callers
 * take events one at a time from Next and pass the window it returned to the other methods. The
 * native structs and the offsets into the event buffer follow Xlib's 64-bit memory layout. Dispose
 * ends the connection, after which no method may be called.
 */
using System.Runtime.InteropServices;

namespace Vantor.FloorWatch;

/// <summary>
/// An X connection that sees what reaches the screen: every top-level window mapped and every
/// damage to the screen (the Damage extension on the root window), with a look at a window's
/// pixels and a click through XTest.
/// </summary>
public sealed unsafe partial class XScreen : IDisposable
{
    /// <summary>The Debian packages of the X libraries it loads.</summary>
    public const string AptPackages = "libx11-6 libxdamage1 libxtst6";

    private const string X11 = "libX11.so.6";
    private const string Damage = "libXdamage.so.1";
    private const string Xtst = "libXtst.so.6";
    /// <summary>
    /// Selected on the root, this mask reports changes to its direct children, which are the
    /// top-level windows.
    /// </summary>
    private const long SubstructureNotifyMask = 1L << 19;
    private const int MapNotify = 19;
    /// <summary>
    /// At this level each damaged rectangle is reported as it comes, and the damage needs no
    /// clearing between events.
    /// </summary>
    private const int ReportRawRectangles = 0;
    private const int ZPixmap = 2;
    private const int IsViewable = 2;

    private readonly nint display;
    private readonly nuint root;
    private readonly int damageEvent;
    /// <summary>
    /// Holds one event: Xlib's XEvent is 24 longs, 192 bytes on 64-bit. Next overwrites it with
    /// each event, and Dispose frees it.
    /// </summary>
    private readonly byte* ev = (byte*)NativeMemory.Alloc(192);

    private XScreen(nint display, int damageEvent)
    {
        this.display = display;
        this.damageEvent = damageEvent;
        root = XDefaultRootWindow(display);
        XSelectInput(display, root, SubstructureNotifyMask);
        _ = XDamageCreate(display, root, ReportRawRectangles);
        // Waits until the server has handled the two subscriptions, so nothing that happens after
        // Open returns is missed. The 0 keeps events that are already queued.
        XSync(display, 0);
    }

    public enum Kind
    {
        Map,
        Damage,
    }

    /// <summary>Connects to the display (null: $DISPLAY); throws when it or its Damage extension is missing.</summary>
    public static XScreen Open(string? name)
    {
        nint display;
        // The trailing zero ends the C string. For a null name the fixed pointer is null too, and
        // XOpenDisplay then uses $DISPLAY.
        var bytes = name is null ? null : System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            display = XOpenDisplay(p);
        }

        if (display == 0)
        {
            throw new InvalidOperationException($"cannot open the display {name ?? Environment.GetEnvironmentVariable("DISPLAY")}");
        }

        int eventBase, errorBase;
        // The extension's event numbers are assigned by the server at run time. Its damage event
        // is the first of them, so the event base itself is what Next compares with.
        if (XDamageQueryExtension(display, &eventBase, &errorBase) == 0)
        {
            // No object owns the connection yet, so it has to be closed here before throwing.
            XCloseDisplay(display);
            throw new InvalidOperationException("the X server has no Damage extension");
        }

        return new XScreen(display, eventBase);
    }

    /// <summary>
    /// The next map of a top-level window (not override-redirect) or damage, waiting at most
    /// <paramref name="timeoutMs"/>; null when none came. For a map, the window mapped.
    /// </summary>
    public (Kind Kind, nuint Window)? Next(int timeoutMs)
    {
        // Events of other kinds are dropped and the loop goes on, with a fresh wait if the queue
        // is empty.
        while (true)
        {
            // Asked before polling because events may already sit in Xlib's own queue, where the
            // socket would not show them. The call also flushes requests that are still buffered.
            if (XPending(display) == 0)
            {
                var pfd = new PollFd { Fd = XConnectionNumber(display), Events = 1 };
                // Events = 1 is POLLIN. XPending is asked again because readable data need not
                // contain an event.
                if (poll(&pfd, 1, timeoutMs) <= 0 || XPending(display) == 0)
                {
                    return null;
                }
            }

            XNextEvent(display, ev);
            var type = *(int*)ev;
            // In a 64-bit XMapEvent the window is at byte 40 and override_redirect at 48. Windows
            // that set the flag, such as menus and tooltips, bypass the window manager and are
            // skipped.
            if (type == MapNotify && *(int*)(ev + 48) == 0)
            {
                return (Kind.Map, *(nuint*)(ev + 40));
            }

            if (type == damageEvent)
            {
                // The damage is watched on the root, so no particular window is known and 0 is
                // returned.
                return (Kind.Damage, 0);
            }
        }
    }

    /// <summary>Whether the window is viewable and its area on screen holds more than one colour.</summary>
    public bool ShowsPicture(nuint window)
    {
        XWindowAttributes a;
        if (XGetWindowAttributes(display, window, &a) == 0 || a.MapState != IsViewable)
        {
            return false;
        }

        // Read from the root, so the result is what the screen shows in that area, including
        // anything lying over the window. The position is relative to the window's parent, which
        // for a top-level window is the root.
        var image = XGetImage(display, root, a.X, a.Y, (uint)a.Width, (uint)a.Height, ~0UL, ZPixmap);
        if (image == null)
        {
            return false;
        }

        try
        {
            // The mask drops the top byte, which holds no colour in a 32-bit pixel. Each pixel is
            // compared with the first, and one that differs settles the answer.
            var first = *(uint*)image->Data & 0xFFFFFF;
            for (var y = 0; y < image->Height; y++)
            {
                // Rows are BytesPerLine apart, which may be more than the width needs. The product
                // is computed as long so that it can't overflow an int.
                var row = (uint*)(image->Data + ((long)y * image->BytesPerLine));
                for (var x = 0; x < image->Width; x++)
                {
                    if ((row[x] & 0xFFFFFF) != first)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
        finally
        {
            // Frees the structure together with its pixel data; finally covers the early return as
            // well.
            XDestroyImage(image);
        }
    }

    /// <summary>The window's area on screen as 0xRRGGBB pixels, row by row; null when it is not viewable.</summary>
    public (int Width, int Height, uint[] Pixels)? Grab(nuint window)
    {
        XWindowAttributes a;
        if (XGetWindowAttributes(display, window, &a) == 0 || a.MapState != IsViewable)
        {
            return null;
        }

        var image = XGetImage(display, root, a.X, a.Y, (uint)a.Width, (uint)a.Height, ~0UL, ZPixmap);
        if (image == null)
        {
            return null;
        }

        try
        {
            // Packed without the image's row padding, so pixel (x, y) is at y * Width + x, the
            // form Png.Write expects.
            var pixels = new uint[image->Width * image->Height];
            for (var y = 0; y < image->Height; y++)
            {
                var row = (uint*)(image->Data + ((long)y * image->BytesPerLine));
                for (var x = 0; x < image->Width; x++)
                {
                    pixels[(y * image->Width) + x] = row[x] & 0xFFFFFF;
                }
            }

            return (image->Width, image->Height, pixels);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>A left click held 100 ms at a point of the window.</summary>
    public void Tap(nuint window, int x, int y)
    {
        int rx, ry;
        nuint child;
        // XTest moves the pointer in screen coordinates, so the window's point is translated
        // first. The -1 below means the screen the pointer is on.
        XTranslateCoordinates(display, window, root, x, y, &rx, &ry, &child);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XTestFakeButtonEvent(display, 1, 1, 0);
        // Sends the press before the pause; left in the buffer, it would reach the server together
        // with the release and the hold would have no length.
        XFlush(display);
        Thread.Sleep(100);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    /// <summary>
    /// A key pressed and released (an X keysym name: Escape, F1, p, End...). The key goes to the
    /// window under the pointer, so the pointer is moved into the window first when it is outside.
    /// </summary>
    public void Key(nuint window, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        nuint sym;
        fixed (byte* p = bytes)
        {
            sym = XStringToKeysym(p);
        }

        // A keysym of 0 means the name is unknown, and a keycode of 0 that the keyboard has no
        // such key; both end in the exception. Only the key itself is pressed, without modifiers.
        var code = sym == 0 ? 0u : XKeysymToKeycode(display, sym);
        if (code == 0)
        {
            throw new ArgumentException($"no key named {name}");
        }

        XWindowAttributes a;
        nuint rootBack, childBack;
        int rx, ry, wx, wy;
        uint mask;
        // wx and wy are relative to the window: in one 800 wide, 0 to 799 is inside. A pointer
        // already inside is left where it is, so that no needless motion reaches the program;
        // otherwise it goes to the middle.
        if (XGetWindowAttributes(display, window, &a) != 0
            && XQueryPointer(display, window, &rootBack, &childBack, &rx, &ry, &wx, &wy, &mask) != 0
            && (wx < 0 || wy < 0 || wx >= a.Width || wy >= a.Height))
        {
            XTranslateCoordinates(display, window, root, a.Width / 2, a.Height / 2, &rx, &ry, &childBack);
            XTestFakeMotionEvent(display, -1, rx, ry, 0);
        }

        XTestFakeKeyEvent(display, code, 1, 0);
        XFlush(display);
        Thread.Sleep(50);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    /// <summary>Wheel clicks at a point of the window: positive turns down, negative up.</summary>
    public void Scroll(nuint window, int x, int y, int clicks)
    {
        int rx, ry;
        nuint child;
        XTranslateCoordinates(display, window, root, x, y, &rx, &ry, &child);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        // X reports the wheel as buttons, 4 for up and 5 for down: 3 clicks press button 5 three
        // times, -2 press button 4 twice, and 0 presses nothing.
        var button = clicks > 0 ? 5u : 4u;
        for (var n = 0; n < Math.Abs(clicks); n++)
        {
            XTestFakeButtonEvent(display, button, 1, 0);
            XTestFakeButtonEvent(display, button, 0, 0);
            XFlush(display);
            // Spaces the clicks out, so that the program gets them as separate turns and not in
            // one burst.
            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Closing the connection also makes the server drop the damage object. To be called once, as
    /// the buffer is freed here.
    /// </summary>
    public void Dispose()
    {
        XCloseDisplay(display);
        NativeMemory.Free(ev);
    }

    /// <summary>
    /// Same layout as the C struct pollfd; poll writes its answer into Revents.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    /// <summary>
    /// Xlib fills in the whole structure, so the fields that are never read must stay too: without
    /// them the later ones, MapState among them, would shift and Xlib would write past the end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual;
        public nuint Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nuint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    /// <summary>
    /// Only the leading fields of Xlib's structure. That is enough because Xlib allocates it and
    /// the code uses it through a pointer; it must not be created or copied here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    /// <summary>
    /// Each library is loaded at the first call into it, so a missing one shows up as
    /// DllNotFoundException at that call. A C long is written as long or nint, which fits 64-bit
    /// Linux.
    /// </summary>
    [LibraryImport(X11)] private static partial nint XOpenDisplay(byte* name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XSelectInput(nint display, nuint window, long mask);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(X11)] private static partial int XConnectionNumber(nint display);
    [LibraryImport(X11)] private static partial int XGetWindowAttributes(nint display, nuint window, XWindowAttributes* attributes);
    [LibraryImport(X11)] private static partial XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(X11)] private static partial int XDestroyImage(XImage* image);
    [LibraryImport(X11)] private static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, int* toX, int* toY, nuint* child);
    [LibraryImport(X11)] private static partial int XQueryPointer(nint display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* x, int* y, uint* mask);
    [LibraryImport(X11)] private static partial nuint XStringToKeysym(byte* name);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(Damage)] private static partial int XDamageQueryExtension(nint display, int* eventBase, int* errorBase);
    [LibraryImport(Damage)] private static partial nuint XDamageCreate(nint display, nuint drawable, int level);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);
    [LibraryImport("libc")] private static partial int poll(PollFd* fds, nuint count, int timeout);
}
