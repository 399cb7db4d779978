using System.Diagnostics;
using System.Globalization;

namespace Vantor.FrameBench;

/// <summary>The times of the frames a run draws, and the lines --bench-frames prints of them.</summary>
public sealed class FrameTimes(int count)
{
    private readonly List<double> seconds = new(count);
    private double? firstFrameMs;

    /// <summary>Whether the window's run began (its report is printed then, even with no frame).</summary>
    public bool Started { get; set; }

    /// <summary>Whether the run has drawn its frames.</summary>
    public bool Full => seconds.Count >= count;

    /// <summary>The window's size and the meshes drawn, as the last frame left them.</summary>
    public (int Width, int Height, int Meshes) Last { get; set; }

    public void Add(double frameSeconds) => seconds.Add(frameSeconds);

    /// <summary>Notes, at the first frame, how long after the process started it was drawn.</summary>
    public void FirstFrame() => firstFrameMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Report(TextWriter output)
    {
        var ms = seconds.Select(t => t * 1000).Order().ToList();
        double Percentile(double p) => ms.Count == 0 ? 0 : ms[Math.Clamp((int)Math.Ceiling(p * ms.Count) - 1, 0, ms.Count - 1)];
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "frames {0} at {1}x{2}, {3} meshes drawn per frame", ms.Count, Last.Width, Last.Height, Last.Meshes));
        output.WriteLine(string.Format(c, "frame time median {0:F2} ms, 95th percentile {1:F2} ms, max {2:F2} ms", Percentile(0.5), Percentile(0.95), ms.Count == 0 ? 0 : ms[^1]));
        output.WriteLine(string.Format(c, "first frame drawn {0:F0} ms after the process started", firstFrameMs ?? 0));
    }
}
