using Vantor.Desktop.Native.Linux;

namespace Vantor.Desktop.Window;

/// <summary>
/// Gives memory the frames let go of back to the system while the loop rests (the start-up's
/// scratch, the driver's shader compiles at a new sight): from a second into the run, at doubling
/// gaps up to <see cref="LongestGap"/> seconds while only the UI changes, and after the first few
/// only when frames were drawn since; a frame that moved the world starts again from a second. A
/// trim costs about a millisecond. The first one also compacts the managed heap. Before a trim that
/// follows new frames of a still world, the GL driver is asked to let go of what it kept of them.
/// </summary>
public sealed class RestTrim
{
    /// <summary>The longest gap between two trims, in seconds.</summary>
    public const double LongestGap = 16.0;

    private double gap = 1.0;
    private double due = 1.0;
    private int framesAtLast;
    private int framesAtLetGo;
    private long worldAtLast = -1;
    private bool collected;
    private int trims;

    // Trims a second, two and four seconds after the first.
    private const int StartTrims = 3;

    /// <param name="now">Seconds since the loop began.</param>
    /// <param name="frames">Frames drawn so far.</param>
    /// <param name="world">The scene's world version (it moves when the 3-D changes).</param>
    /// <param name="letGo">Run before a trim when frames were drawn since it last ran and the world stood still since the last trim: lets the renderer's driver free what it kept of them.</param>
    public void AtRest(double now, int frames, long world, Action? letGo = null)
    {
        // The start-up's last work (shader warming, workers' buffers) ends after the first frame,
        // so the first trims come whether or not frames were drawn.
        if (now < due || (frames == framesAtLast && trims >= StartTrims))
        {
            return;
        }

        // While the world moves the driver's memory is in use again at the next frame: it is let
        // go once the world has stood still since the last trim, if frames came since it last was.
        var letGoNow = world == worldAtLast && frames != framesAtLetGo;
        trims++;
        gap = world != worldAtLast ? 1.0 : Math.Min(LongestGap, gap * 2);
        due = now + gap;
        framesAtLast = frames;
        worldAtLast = world;
        if (!collected)
        {
            collected = true;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        if (letGoNow && letGo is not null)
        {
            framesAtLetGo = frames;
            letGo();
        }

        MallocTuning.Trim();
    }
}
