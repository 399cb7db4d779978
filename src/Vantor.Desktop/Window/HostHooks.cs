using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Window;

/// <summary>
/// What a measuring program (bench/Vantor.FrameBench) changes in a window run; the game runs with
/// none. Such a run keeps no window place.
/// </summary>
public sealed class HostHooks
{
    /// <summary>Builds the scene shown instead of the game's.</summary>
    public Func<ServiceSet, Scene>? BuildScene { get; init; }

    /// <summary>Frames are ticked and drawn back to back: no vsync, no pacing, every frame drawn.</summary>
    public bool Unpaced { get; init; }

    /// <summary>Whether frames that change only the UI may reuse the 3-D picture: drawn over the window's own where the driver can show a part of it, else from a kept copy.</summary>
    public bool KeepWorld { get; init; } = true;

    /// <summary>Runs instead of the main loop, once the window and the scene are up; returns the exit code.</summary>
    public Func<RaylibHost, int>? Loop { get; init; }

    /// <summary>Watches the main loop.</summary>
    public ILoopWatch? Watch { get; init; }
}

/// <summary>A measuring program's view of the main loop (see <see cref="HostHooks"/>).</summary>
public interface ILoopWatch
{
    /// <summary>Ends the loop when true.</summary>
    bool Done { get; }

    /// <summary>Before each tick, at that time on the loop's clock.</summary>
    void BeforeTick(Scene scene, double now);

    /// <summary>After each drawn frame, with the seconds from its iteration's start to the end of its drawing.</summary>
    void FrameDrawn(RaylibHost host, double seconds);
}
