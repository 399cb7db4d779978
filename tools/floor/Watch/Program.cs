/*
 * Measures how a graphical program starts and rests, by running it as a child process and
 * following X events from a separate connection. Main parses the options, opens the XScreen before
 * starting the child, then runs one polling loop that drains events, sends due input, and reads
 * memory and CPU time from /proc. All times come from one stopwatch started just before the child.
 * After the loop it takes the optional screenshot, kills the child if it still runs, and prints
 * what was measured, with a dash for each figure it did not get.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vantor.FloorWatch;

/// <summary>
/// Starts a window program and watches it from outside, through the X server: when its first
/// window is mapped, when the screen first shows a picture in it (the first damage after which the
/// window's area is other than one flat colour), its resident memory at a given second, and its
/// CPU over a stretch of rest. Optional input goes in through XTest at given seconds: taps (clicks
/// at window-relative points), keys and wheel turns. Prints one line of figures.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when a picture was seen, 3 when none was, 1 when the display can't be opened, and
    /// 64 for wrong options or no program.
    /// </summary>
    public static int Main(string[] args)
    {
        var rssAt = 5.0;
        var rest = 5.0;
        var cpuFor = 10.0;
        var trace = false;
        string? shot = null;
        var threads = false;
        var afterInput = false;
        string? framesAfter = null;
        int[]? probe = null;
        var taps = new List<Input>();
        var i = 0;
        // Options end at the first --, and i stays on it. Cases that take a value step i over it
        // themselves.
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
                case "--shot":
                    shot = args[++i];
                    break;
                case "--threads":
                    threads = true;
                    break;
                case "--trace":
                    trace = true;
                    break;
                case "--after-input":
                    afterInput = true;
                    break;
                case "--probe":
                    // X,Y,W,H: a part of the window; after the input, the first damage that changes it.
                    (afterInput, probe) = (true, [.. args[++i].Split(',').Select(v => (int)Number(v))]);
                    break;
                case "--frames-after":
                    // DIR: the window at every damage after the last input, as DIR/<ms>.png.
                    (afterInput, framesAfter) = (true, args[++i]);
                    break;
                case "--tap":
                    var parts = args[++i].Split(',');
                    // Only the time is parsed here, the coordinates when the tap is sent:
                    // 300,200,2 clicks at (300, 200) once 2 s have passed. The array is declared
                    // inside the loop, so each lambda keeps its own.
                    taps.Add(new Input(Number(parts[2]), (s, w) => s.Tap(w, (int)Number(parts[0]), (int)Number(parts[1]))));
                    break;
                case "--key":
                    // NAME,AT: an X keysym name (Escape, F1, p, End, Return...).
                    var key = args[++i].Split(',');
                    taps.Add(new Input(Number(key[1]), (s, w) => s.Key(w, key[0])));
                    break;
                case "--scroll":
                    // X,Y,CLICKS,AT: wheel clicks at a point, positive down.
                    var wheel = args[++i].Split(',');
                    taps.Add(new Input(Number(wheel[3]), (s, w) => s.Scroll(w, (int)Number(wheel[0]), (int)Number(wheel[1]), (int)Number(wheel[2]))));
                    break;
                default:
                    return Usage($"unknown option {args[i]}");
            }
        }

        // Covers both a missing --, where i equals the length, and a -- with nothing after it.
        if (i + 1 >= args.Length)
        {
            return Usage("no program given");
        }

        // The connection is opened before the child starts, so that the map of its first window
        // can't be missed.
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

        // Input goes in in time order; the stretch of rest begins `rest` seconds after the last (or after the start).
        taps = [.. taps.OrderBy(t => t.At)];
        // With the defaults and no input, CPU is measured from 5 s to 15 s; a last tap at 3 s
        // moves that to 8 s to 18 s.
        var cpuFrom = taps.Count == 0 ? rest : taps.Max(t => t.At) + rest;
        // The run lasts until the later of the memory reading and the end of the CPU stretch; the
        // extra 0.05 s leaves the loop time for a turn after the last due moment.
        var end = Math.Max(rssAt, cpuFrom + cpuFor) + 0.05;

        var start = new ProcessStartInfo(args[i + 1]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The program is the argument after --, and the rest pass through as separate arguments,
        // so spaces in them need no quoting.
        foreach (var a in args.Skip(i + 2))
        {
            start.ArgumentList.Add(a);
        }

        // Started before the process, so the times to map and to first picture include launching
        // it.
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        // The output is read and thrown away: a redirected pipe that nobody reads would fill up
        // and block the child.
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        nuint window = 0;
        // Null means not measured and is printed as a dash.
        double? mapped = null, firstPicture = null, rss = null, anon = null;
        ThreadTimes? cpuTimes = null;
        var cpuDone = false;
        var nextTap = 0;
        double? inputDone = null;
        var damageAfterInput = new List<double>();
        uint[]? probeBefore = null;
        double? probeChanged = null;
        // Each turn drains the events, sends at most one input and takes the samples that are due.
        // It also ends when the child exits by itself.
        while (clock.Elapsed.TotalSeconds < end && !child.HasExited)
        {
            // Next waits up to 2 ms when nothing is queued, which also paces the outer loop and
            // keeps it from spinning.
            while (screen.Next(2) is { } e)
            {
                var now = clock.Elapsed.TotalMilliseconds;
                // The first map after the start decides which window is watched; later ones are
                // ignored.
                if (e.Kind == XScreen.Kind.Map && window == 0)
                {
                    (window, mapped) = (e.Window, now);
                    Trace(trace, $"mapped at {now:0} ms");
                }
                else if (e.Kind == XScreen.Kind.Damage && window != 0 && firstPicture is null)
                {
                    // The pixels are examined at each damage until a picture is found. The time
                    // was taken before this look, so the look's own cost is not in the figure.
                    var picture = screen.ShowsPicture(window);
                    Trace(trace, $"damage at {now:0} ms: {(picture ? "picture" : "flat")}");
                    firstPicture = picture ? now : null;
                }

                // A separate if, not an else: the damage that brings the first picture can also be
                // the first one after the input.
                if (e.Kind == XScreen.Kind.Damage && inputDone is not null)
                {
                    damageAfterInput.Add(now - inputDone.Value);
                    Trace(trace, $"damage {now - inputDone.Value:0} ms after the input");
                    // The window is copied only while some option still needs its pixels, as each
                    // copy takes time away from the loop.
                    if ((framesAfter is not null || (probe is not null && probeChanged is null)) && screen.Grab(window) is { } frame)
                    {
                        if (framesAfter is not null)
                        {
                            // Named by the rounded milliseconds, at least four digits long so that
                            // names sort by time: 85.4 ms gives 0085.png. Two damages in the same
                            // millisecond share a name, and the later one stays.
                            Png.Write(Path.Combine(framesAfter, $"{now - inputDone.Value:0000}.png"), frame.Width, frame.Height, frame.Pixels);
                        }

                        if (probe is not null && probeChanged is null && probeBefore is not null
                            && !Region(frame, probe).AsSpan().SequenceEqual(probeBefore))
                        {
                            probeChanged = now - inputDone.Value;
                        }
                    }
                }
            }

            var t = clock.Elapsed.TotalSeconds;
            // Inputs wait for the window as well as for their time, so a window that maps late
            // delays them. One is sent per turn, which lets events be read between two inputs.
            if (nextTap < taps.Count && t >= taps[nextTap].At && window != 0)
            {
                taps[nextTap].Send(screen, window);
                nextTap++;
                if (nextTap == taps.Count)
                {
                    // The zero point of the after-input figures is when Send returns, so for a tap
                    // it comes after the button's release.
                    inputDone = clock.Elapsed.TotalMilliseconds;
                    // The picture that later damages are compared with. If it can't be taken,
                    // probeBefore stays null and no change is reported.
                    if (probe is not null && screen.Grab(window) is { } before)
                    {
                        probeBefore = Region(before, probe);
                    }
                }
            }

            if (rss is null && t >= rssAt)
            {
                (rss, anon) = Memory(child.Id);
            }

            // Creating the object records the starting values; the following turns only sample.
            // The last sample is forced, so it falls at the end of the stretch and is not skipped
            // by the 100 ms limit.
            if (cpuTimes is null && t >= cpuFrom)
            {
                cpuTimes = new ThreadTimes(child.Id);
            }
            else if (cpuTimes is not null && !cpuDone)
            {
                cpuDone = t >= cpuFrom + cpuFor;
                cpuTimes.Sample(force: cpuDone);
            }
        }

        // Noted before the kill below, after which the child has exited in any case and an early
        // exit could no longer be told apart.
        var exited = child.HasExited;
        // Taken while the child is still alive, since its window vanishes with it.
        if (shot is not null && window != 0 && !exited && screen.Grab(window) is { } last)
        {
            Png.Write(shot, last.Width, last.Height, last.Pixels);
        }

        if (!exited)
        {
            child.Kill();
        }

        child.WaitForExit();
        screen.Dispose();
        // Percent of one core: 0.25 s of CPU time over 10 s is 2.5 %, and several busy threads can
        // pass 100. It is null when the stretch was not completed.
        var cpu = cpuDone ? 100 * cpuTimes!.Total / cpuFor : (double?)null;
        // Subtracting nullable values gives null if either is missing, so map-to-picture is a dash
        // unless both times are known.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mapped {Show(mapped)} ms  first-picture {Show(firstPicture)} ms  map-to-picture {Show(firstPicture - mapped)} ms  rss {Show(rss, "0.0")} MiB  anon {Show(anon, "0.0")} MiB  cpu {Show(cpu, "0.00")} %{(exited ? "  (exited early)" : "")}"));
        if (afterInput)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"after-input first-damage {Show(damageAfterInput.Count > 0 ? damageAfterInput[0] : null)} ms  probe-changed {Show(probeChanged)} ms  settled {Show(Settled(damageAfterInput))} ms"));
        }

        if (threads && cpuDone)
        {
            foreach (var (name, seconds) in cpuTimes!.PerThread.OrderByDescending(t => t.Seconds))
            {
                var share = 100 * seconds / cpuFor;
                // Anything smaller would print as 0.00 and is left out.
                if (share >= 0.005)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  thread {name} {share:0.00} %"));
                }
            }
        }

        return firstPicture is null ? 3 : 0;
    }

    // The last damage of the first burst after the input: the one followed by 0.4 s without any
    // (a level's clock then changes the screen once a second).
    private static double? Settled(List<double> damage)
    {
        // With damage at 12, 30, 50 and 1050 ms the result is 50, as the next gap is 1000 ms.
        // Without such a gap it is the last damage, and for an empty list null.
        for (var k = 0; k < damage.Count; k++)
        {
            if (k + 1 == damage.Count || damage[k + 1] - damage[k] >= 400)
            {
                return damage[k];
            }
        }

        return null;
    }

    private static uint[] Region((int Width, int Height, uint[] Pixels) frame, int[] r)
    {
        // Here r is X, Y, width, height. The part is cut off at the window's right and bottom
        // edges, so after a resize its length may differ, which the comparison in Main counts as a
        // change.
        var part = new List<uint>();
        for (var y = r[1]; y < Math.Min(frame.Height, r[1] + r[3]); y++)
        {
            for (var x = r[0]; x < Math.Min(frame.Width, r[0] + r[2]); x++)
            {
                part.Add(frame.Pixels[(y * frame.Width) + x]);
            }
        }

        return [.. part];
    }

    /// <summary>
    /// At is in seconds since the start; Send receives the window, which is not yet known when the
    /// options are parsed.
    /// </summary>
    private sealed record Input(double At, Action<XScreen, nuint> Send);

    /// <summary>
    /// Taking a FormattableString puts off the formatting until it is known that tracing is on, and
    /// lets it use the invariant culture.
    /// </summary>
    private static void Trace(bool on, FormattableString line)
    {
        if (on)
        {
            Console.WriteLine(FormattableString.Invariant(line));
        }
    }

    private static string Show(double? value, string format = "0") =>
        value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Reads a decimal point whatever the system's locale, so 2.5 means the same everywhere.
    /// </summary>
    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static int Usage(string why)
    {
        Console.Error.WriteLine($"floorwatch: {why}");
        Console.Error.WriteLine("usage: FloorWatch [--rss-at S] [--rest S] [--cpu-for S] [--tap X,Y,AT]... [--key NAME,AT]... [--scroll X,Y,CLICKS,AT]... [--shot PNG] [--threads] [--trace] [--after-input] [--frames-after DIR] [--probe X,Y,W,H] -- PROGRAM [ARGS]");
        return 64;
    }

    /// <summary>
    /// Gives MiB from the kernel's figures: 51200 kB becomes 50. RssAnon is the anonymous part of
    /// the resident memory. A line that is absent leaves its value null.
    /// </summary>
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

    /// <summary>
    /// The tab after the label is not split on, so the label is piece 0 and the number piece 1.
    /// </summary>
    private static double Kib(string line) => Number(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    // CPU time of all the process's threads, from the scheduler's nanosecond counters.
    /// <summary>
    /// The CPU time of a process's threads from now on, from the scheduler's nanosecond counters.
    /// Sampled every tenth of a second, so a thread that ends on the way keeps what it used up to
    /// its last sample; a thread that starts counts from nothing.
    /// </summary>
    private sealed class ThreadTimes
    {
        private readonly int pid;
        /// <summary>
        /// Seconds per thread id at the start of the stretch. It is filled only in the constructor.
        /// </summary>
        private readonly Dictionary<int, double> first = new();
        /// <summary>
        /// Latest reading per thread id. Entries are never removed, which is what keeps the time of
        /// threads that have ended.
        /// </summary>
        private readonly Dictionary<int, (string Name, double Seconds)> last = new();
        private readonly Stopwatch since = Stopwatch.StartNew();

        public ThreadTimes(int pid)
        {
            this.pid = pid;
            foreach (var (tid, name, seconds) in Read())
            {
                first[tid] = seconds;
                last[tid] = (name, seconds);
            }
        }

        /// <summary>
        /// A thread absent from first counts from 0: one going from 1.2 to 1.5 s and a new one at
        /// 0.1 s add up to 0.4 s.
        /// </summary>
        public double Total => last.Sum(t => t.Value.Seconds - first.GetValueOrDefault(t.Key));

        /// <summary>
        /// The thread id is put before the name, so threads with the same name stay apart.
        /// </summary>
        public IEnumerable<(string Name, double Seconds)> PerThread =>
            last.Select(t => ($"{t.Key} {t.Value.Name}", t.Value.Seconds - first.GetValueOrDefault(t.Key)));

        public void Sample(bool force)
        {
            if (!force && since.ElapsedMilliseconds < 100)
            {
                return;
            }

            since.Restart();
            foreach (var (tid, name, seconds) in Read())
            {
                last[tid] = (name, seconds);
            }
        }

        /// <summary>
        /// The first number in schedstat is the time spent running, in nanoseconds. A thread or the
        /// whole process can end between the listing and the reading; the resulting IOException is
        /// swallowed and the list holds whatever was read.
        /// </summary>
        private List<(int Tid, string Name, double Seconds)> Read()
        {
            var threads = new List<(int, string, double)>();
            try
            {
                foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
                {
                    try
                    {
                        var ns = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
                        threads.Add((int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(task, "comm")).Trim(), ns / 1e9));
                    }
                    catch (IOException)
                    {
                    }
                }
            }
            catch (IOException)
            {
            }

            return threads;
        }
    }
}
