using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vantor.Desktop.Native.Linux;

namespace Vantor.Desktop.Window;

// The measuring loops of the --bench-* options.
public sealed partial class RaylibHost
{
    // Game time the still references let pass before their board is taken: the level's opening is over.
    private const int StillSettleTicks = 120;

    // The still references: the board as two seconds of game time leave it, then only its meshes
    // drawn, frame after frame (until the window closes when no count is given), with no tick, no
    // UI and no input handled: by raylib's own calls (bare) or by this renderer (still).
    private int StillLoop(bool raylibCalls)
    {
        for (var i = 0; i < StillSettleTicks; i++)
        {
            Scene.Tick(1f / 60f);
            Scene.EndFrame();
        }

        using var bare = renderer.Bare(Scene);
        var frames = options.BenchFrames ?? options.Frames;
        var frameTimes = new List<double>();
        var drawn = 0;
        double? firstFrame = null;
        while ((frames is null || drawn < frames) && !Raylib.WindowShouldClose())
        {
            var start = clock.Elapsed.TotalSeconds;
            renderer.DrawStill(Scene, raylibCalls ? bare : null);
            var end = clock.Elapsed.TotalSeconds;
            drawn++;
            if (firstFrame is null)
            {
                firstFrame = end;
                NativeStart.FirstFrameDrawn();
            }

            if (options.BenchFrames is not null)
            {
                frameTimes.Add(end - start);
            }
        }

        var code = 0;
        if (options.Screenshot is { } shot && !renderer.SaveStillScreenshot(Scene, raylibCalls ? bare : null, shot, out var error))
        {
            Console.Error.WriteLine("vantor: " + error);
            code = 1;
        }

        if (options.BenchFrames is not null)
        {
            Report(frameTimes, firstFrame, bare.Count);
        }

        return code;
    }

    private void Report(List<double> frameTimes, double? firstFrame, int? meshesDrawn = null)
    {
        var ms = frameTimes.Select(t => t * 1000).Order().ToList();
        double Percentile(double p) => ms.Count == 0 ? 0 : ms[Math.Clamp((int)Math.Ceiling(p * ms.Count) - 1, 0, ms.Count - 1)];
        var sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - (clock.Elapsed.TotalSeconds - (firstFrame ?? 0)) * 1000;
        var c = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Format(c, "frames {0} at {1}x{2}, {3} meshes drawn per frame", ms.Count, window.Width, window.Height, meshesDrawn ?? renderer.LastDrawCount));
        Console.Out.WriteLine(string.Format(c, "frame time median {0:F2} ms, 95th percentile {1:F2} ms, max {2:F2} ms", Percentile(0.5), Percentile(0.95), ms.Count == 0 ? 0 : ms[^1]));
        Console.Out.WriteLine(string.Format(c, "first frame drawn {0:F0} ms after the process started", sinceProcessStart));
    }
}

