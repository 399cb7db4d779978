using Vantor.Desktop.Native.Linux;

namespace Vantor.Desktop.Window;

/// <summary>
/// Gives memory the frames let go of back to the system while the loop rests: first a second into
/// the run (the start-up's scratch, the driver's shader compiles), then at most every
/// <see cref="Interval"/> seconds, and only when frames were drawn since the last time (a trim
/// costs about a millisecond). The first time also compacts the managed heap.
/// </summary>
public sealed class RestTrim
{
    /// <summary>Seconds between two trims at most.</summary>
    public const double Interval = 5.0;

    private double due = 1.0;
    private int framesAtLast;
    private bool collected;

    /// <param name="now">Seconds since the loop began.</param>
    /// <param name="frames">Frames drawn so far.</param>
    public void AtRest(double now, int frames)
    {
        if (now < due || frames == framesAtLast)
        {
            return;
        }

        due = now + Interval;
        framesAtLast = frames;
        if (!collected)
        {
            collected = true;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        MallocTuning.Trim();
    }
}
