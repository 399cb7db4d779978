using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vantor.FloorWatch;

/// <summary>
/// Starts a window program and watches it from outside, through the X server: when its first
/// window is mapped, when the screen first shows a picture in it (the first damage that leaves the
/// window's area other than one flat colour), its resident memory at a given second, and its CPU
/// over a stretch of rest. Optional taps (clicks at window-relative points) go in through XTest.
/// Prints one line of figures.
/// </summary>
public static unsafe partial class Program
{
    private const string X11 = "libX11.so.6";
    private const string Damage = "libXdamage.so.1";
    private const string Xtst = "libXtst.so.6";

    private const long SubstructureNotifyMask = 1L << 19;
    private const int MapNotify = 19;
    private const int ReportRawRectangles = 0;
    private const int ZPixmap = 2;

    public static int Main(string[] args)
    {
        var rssAt = 5.0;
        var rest = 5.0;
        var cpuFor = 10.0;
        var taps = new List<(int X, int Y, double At)>();
        var i = 0;
        for (; i < args.Length && args[i] != "--"; i++)
        {
            switch (args[i])
            {
                case "--rss-at":
                    rssAt = Number(args[++i]);
                    break;
                case "--rest":
                    rest = Number(args[++i]);
                    break;
                case "--cpu-for":
                    cpuFor = Number(args[++i]);
                    break;
                case "--tap":
                    var parts = args[++i].Split(',');
                    taps.Add(((int)Number(parts[0]), (int)Number(parts[1]), Number(parts[2])));
                    break;
                default:
                    return Usage($"unknown option {args[i]}");
            }
        }

        if (i + 1 >= args.Length)
        {
            return Usage("no program given");
        }

        var display = XOpenDisplay(null);
        if (display == 0)
        {
            Console.Error.WriteLine("floorwatch: cannot open the display");
            return 1;
        }

        int damageEvent, damageError;
        if (XDamageQueryExtension(display, &damageEvent, &damageError) == 0)
        {
            Console.Error.WriteLine("floorwatch: the X server has no Damage extension");
            return 1;
        }

        var root = XDefaultRootWindow(display);
        XSelectInput(display, root, SubstructureNotifyMask);
        _ = XDamageCreate(display, root, ReportRawRectangles);
        XSync(display, 0);

        // The stretch of rest begins `rest` seconds after the last tap (or after the start).
        var lastTap = taps.Count == 0 ? 0 : taps.Max(t => t.At);
        var cpuFrom = Math.Max(lastTap + rest, taps.Count == 0 ? rest : 0);
        var end = Math.Max(rssAt, cpuFrom + cpuFor) + 0.05;

        var start = new ProcessStartInfo(args[i + 1]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Skip(i + 2))
        {
            start.ArgumentList.Add(a);
        }

        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        nuint window = 0;
        double? mapped = null, firstPicture = null, rss = null, anon = null;
        double? cpuStart = null, cpuEnd = null;
        var nextTap = 0;
        var fd = XConnectionNumber(display);
        var ev = stackalloc byte[192];
        while (clock.Elapsed.TotalSeconds < end && !child.HasExited)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                var type = *(int*)ev;
                var now = clock.Elapsed.TotalMilliseconds;
                if (type == MapNotify && window == 0 && *(int*)(ev + 48) == 0)
                {
                    window = *(nuint*)(ev + 40);
                    mapped = now;
                }
                else if (type == damageEvent && window != 0 && firstPicture is null && ShowsPicture(display, root, window))
                {
                    firstPicture = now;
                }
            }

            var t = clock.Elapsed.TotalSeconds;
            if (nextTap < taps.Count && t >= taps[nextTap].At && window != 0)
            {
                Tap(display, root, window, taps[nextTap].X, taps[nextTap].Y);
                nextTap++;
            }

            if (rss is null && t >= rssAt)
            {
                (rss, anon) = Memory(child.Id);
            }

            if (cpuStart is null && t >= cpuFrom)
            {
                cpuStart = CpuSeconds(child.Id);
            }

            if (cpuEnd is null && cpuStart is not null && t >= cpuFrom + cpuFor)
            {
                cpuEnd = CpuSeconds(child.Id);
            }

            var pfd = new PollFd { Fd = fd, Events = 1 };
            _ = poll(&pfd, 1, 2);
        }

        var exited = child.HasExited;
        if (!exited)
        {
            child.Kill();
        }

        child.WaitForExit();
        var cpu = cpuStart is { } a0 && cpuEnd is { } a1 ? 100 * (a1 - a0) / cpuFor : (double?)null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mapped {Show(mapped)} ms  first-picture {Show(firstPicture)} ms  map-to-picture {Show(firstPicture - mapped)} ms  rss {Show(rss, "0.0")} MiB  anon {Show(anon, "0.0")} MiB  cpu {Show(cpu, "0.00")} %{(exited ? "  (exited early)" : "")}"));
        return firstPicture is null ? 3 : 0;
    }

    private static string Show(double? value, string format = "0") =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "-";

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static int Usage(string why)
    {
        Console.Error.WriteLine($"floorwatch: {why}");
        Console.Error.WriteLine("usage: FloorWatch [--rss-at S] [--rest S] [--cpu-for S] [--tap X,Y,AT]... -- PROGRAM [ARGS]");
        return 64;
    }

    // Whether the window's area on screen holds more than one colour.
    private static bool ShowsPicture(nint display, nuint root, nuint window)
    {
        XWindowAttributes attributes;
        if (XGetWindowAttributes(display, window, &attributes) == 0 || attributes.MapState != 2)
        {
            return false;
        }

        var image = XGetImage(display, root, attributes.X, attributes.Y, (uint)attributes.Width, (uint)attributes.Height, ~0UL, ZPixmap);
        if (image == null)
        {
            return false;
        }

        try
        {
            var first = *(uint*)image->Data & 0xFFFFFF;
            for (var y = 0; y < image->Height; y++)
            {
                var row = (uint*)(image->Data + (long)y * image->BytesPerLine);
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
            XDestroyImage(image);
        }
    }

    private static void Tap(nint display, nuint root, nuint window, int x, int y)
    {
        int rx, ry;
        nuint childWindow;
        XTranslateCoordinates(display, window, root, x, y, &rx, &ry, &childWindow);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XFlush(display);
        Thread.Sleep(100);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    private static (double? Rss, double? Anon) Memory(int pid)
    {
        double? rss = null, anon = null;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kib(line) / 1024;
            }
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
            {
                anon = Kib(line) / 1024;
            }
        }

        return (rss, anon);
    }

    private static double Kib(string line) => Number(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    // CPU time of all the process's threads, from the scheduler's nanosecond counters.
    private static double CpuSeconds(int pid)
    {
        long total = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                total += long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
            }
        }

        return total / 1e9;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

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

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(byte* name);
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
    [LibraryImport(Damage)] private static partial int XDamageQueryExtension(nint display, int* eventBase, int* errorBase);
    [LibraryImport(Damage)] private static partial nuint XDamageCreate(nint display, nuint drawable, int level);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);
    [LibraryImport("libc", SetLastError = true)] private static partial int poll(PollFd* fds, nuint count, int timeout);
}
