using Vantor.Desktop.Window;
using Vantor.Engine;

namespace Vantor.FrameBench;

/// <summary>The bench's watch on the window's main loop: a screen brought up and measured, frame times.</summary>
public sealed class LoopWatch(BenchScreen? screen, FrameTimes? times) : ILoopWatch
{
    public bool Done => screen?.Done == true || times?.Full == true;

    public void BeforeTick(Scene scene, double now)
    {
        times?.Started = true;
        screen?.Step(scene, now);
    }

    public void FrameDrawn(RaylibHost host, double seconds)
    {
        screen?.FrameDrawn();
        if (times is null)
        {
            return;
        }

        times.FirstFrame();
        times.Last = (host.Width, host.Height, host.Renderer.LastDrawCount);
        if (screen?.Ready != false)
        {
            times.Add(seconds);
        }
    }
}
