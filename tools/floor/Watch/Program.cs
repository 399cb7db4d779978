using System.Diagnostics;
using System.Globalization;

namespace Vantor.FloorWatch;

/// <summary>
/// Starts a window program and watches it from outside, through the X server: when its first
/// window is mapped, when the screen first shows a picture in it (the first damage after which the
/// window's area is other than one flat colour), its resident memory at a given second, and its
/// CPU over a stretch of rest. Optional taps (clicks at window-relative points) go in through
/// XTest. Prints one line of figures.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rssAt = 5.0;
        var rest = 5.0;
        var cpuFor = 10.0;
        var trace = false;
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
                case "--trace":
                    trace = true;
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

        XScreen screen;
        try
        {
            screen = XScreen.Open(null);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("floorwatch: " + e.Message);
            return 1;
        }

        // The stretch of rest begins `rest` seconds after the last tap (or after the start).
        var cpuFrom = taps.Count == 0 ? rest : taps.Max(t => t.At) + rest;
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
        double? mapped = null, firstPicture = null, rss = null, anon = null, cpuStart = null, cpuEnd = null;
        var nextTap = 0;
        while (clock.Elapsed.TotalSeconds < end && !child.HasExited)
        {
            while (screen.Next(2) is { } e)
            {
                var now = clock.Elapsed.TotalMilliseconds;
                if (e.Kind == XScreen.Kind.Map && window == 0)
                {
                    (window, mapped) = (e.Window, now);
                    Trace(trace, $"mapped at {now:0} ms");
                }
                else if (e.Kind == XScreen.Kind.Damage && window != 0 && firstPicture is null)
                {
                    var picture = screen.ShowsPicture(window);
                    Trace(trace, $"damage at {now:0} ms: {(picture ? "picture" : "flat")}");
                    firstPicture = picture ? now : null;
                }
            }

            var t = clock.Elapsed.TotalSeconds;
            if (nextTap < taps.Count && t >= taps[nextTap].At && window != 0)
            {
                screen.Tap(window, taps[nextTap].X, taps[nextTap].Y);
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
        }

        var exited = child.HasExited;
        if (!exited)
        {
            child.Kill();
        }

        child.WaitForExit();
        screen.Dispose();
        var cpu = cpuStart is { } a0 && cpuEnd is { } a1 ? 100 * (a1 - a0) / cpuFor : (double?)null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mapped {Show(mapped)} ms  first-picture {Show(firstPicture)} ms  map-to-picture {Show(firstPicture - mapped)} ms  rss {Show(rss, "0.0")} MiB  anon {Show(anon, "0.0")} MiB  cpu {Show(cpu, "0.00")} %{(exited ? "  (exited early)" : "")}"));
        return firstPicture is null ? 3 : 0;
    }

    private static void Trace(bool on, FormattableString line)
    {
        if (on)
        {
            Console.WriteLine(FormattableString.Invariant(line));
        }
    }

    private static string Show(double? value, string format = "0") =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "-";

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static int Usage(string why)
    {
        Console.Error.WriteLine($"floorwatch: {why}");
        Console.Error.WriteLine("usage: FloorWatch [--rss-at S] [--rest S] [--cpu-for S] [--tap X,Y,AT]... [--trace] -- PROGRAM [ARGS]");
        return 64;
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
}
