using System.Diagnostics;
using Vantor.FloorWatch;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The window shows with its first picture: it is mapped only once that frame is drawn, so the
/// picture reaches the screen right after the map, never an empty window first.
/// </summary>
public sealed class WindowMapTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-map-").FullName;
    private readonly Process? server;
    private readonly string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    // /proc's clock tick (USER_HZ), the same on every Linux the game runs on.
    private const long TicksPerSecond = 100;

    public WindowMapTests()
    {
        // A black root, so a window that shows nothing yet reads as one flat colour.
        if (XvfbDisplay.XvfbPath is { } xvfb)
        {
            server = XvfbDisplay.StartServer(xvfb, "2560x1440x24", ["-br"], out display);
        }
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
        Directory.Delete(folder, true);
    }

    [WindowFact]
    public void The_first_damage_after_the_map_is_the_first_picture()
    {
        using var screen = XScreen.Open(display);
        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["LP_NUM_THREADS"] = "1" },
            "--data-dir", folder, "--level", "1", "--width", "2560", "--height", "1440");

        nuint window = 0;
        var sinceMap = new Stopwatch();
        var toMap = TimeSpan.Zero;
        var waited = Stopwatch.StartNew();
        (bool Picture, TimeSpan After)? first = null;
        long cpuToMap = 0, cpuAfter = 0;
        while (first is null && waited.Elapsed < TimeSpan.FromSeconds(60) && !program.HasExited)
        {
            if (screen.Next(100) is not { } e)
            {
                continue;
            }

            if (e.Kind == XScreen.Kind.Map && window == 0)
            {
                window = e.Window;
                toMap = waited.Elapsed;
                cpuToMap = Cpu(program.Id);
                sinceMap.Start();
            }
            else if (e.Kind == XScreen.Kind.Damage && window != 0)
            {
                cpuAfter = Cpu(program.Id) - cpuToMap;
                first = (screen.ShowsPicture(window), sinceMap.Elapsed);
            }
        }

        Assert.True(first is not null, $"no damage after the map (window {window}):\n{program}");
        Assert.True(first.Value.Picture, "the first damage after the map left the window one flat colour");
        // A large level drawn by one rasterising thread: its first frame is much of the work before
        // the map. Drawn before the map, only the picture's way to the screen is left after it.
        // Counted in the program's CPU time, which a loaded machine does not stretch as it does
        // the wall clock (shown too).
        Assert.True(
            cpuAfter < cpuToMap / 2,
            $"the program worked {Ms(cpuAfter)} ms (CPU) between the map and the first picture, {Ms(cpuToMap)} ms before the map "
            + $"(wall clock: {first.Value.After.TotalMilliseconds:0} ms after the map, {toMap.TotalMilliseconds:0} ms after the start)");
    }

    private static long Ms(long ticks) => ticks * 1000 / TicksPerSecond;

    // The process's CPU time so far (all its threads, user and system), in clock ticks.
    private static long Cpu(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
    }
}
