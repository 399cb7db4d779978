using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW client
/// message to the window (Xvfb has no window manager, and this xdotool has no such command).
/// </summary>
public static class CloseButton
{
    private const int ClientMessage = 33;

    /// <summary>Waits for a visible window of this title on the display and sends it the close message.</summary>
    public static void Press(string display, string title)
    {
        var window = WaitForWindow(display, title);
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open the X display '{display}'");
        }

        try
        {
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[3] = (long)dpy;
            ev[4] = (long)window;
            ev[5] = protocols;
            ev[6] = 32;
            ev[7] = delete;
            if (XSendEvent(dpy, (IntPtr)(long)window, 0, 0, ev) == 0)
            {
                throw new InvalidOperationException("XSendEvent refused the close message");
            }

            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    /// <summary>The id of the first visible window of this title, waiting up to 30 s for it.</summary>
    public static ulong WaitForWindow(string display, string title)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--sync", "--onlyvisible", "--name", "^" + title + "$" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new InvalidOperationException($"no window '{title}' showed within 30 s");
        }

        return ulong.Parse(output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern long XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, long[] ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
