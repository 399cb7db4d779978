namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// --msaa --screenshot saves what the multisampled window shows: a texture target has one sample
/// a pixel, and a shot drawn into one came out the same as without --msaa.
/// </summary>
public sealed class MsaaScreenshotTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-msaa-").FullName;

    public MsaaScreenshotTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    [WindowFact]
    public void An_msaa_screenshot_shows_the_smoothed_edges()
    {
        using var plain = Shot("plain");
        using var smooth = Shot("msaa", "--msaa");
        Assert.Equal((plain.Width, plain.Height), (smooth.Width, smooth.Height));
        var differ = 0;
        for (var y = 0; y < plain.Height; y++)
        {
            for (var x = 0; x < plain.Width; x++)
            {
                if (Screenshot.Distance(plain.At(x, y), smooth.At(x, y)) > 0.02f)
                {
                    differ++;
                }
            }
        }

        // The board's edges are a few thousand pixels; anything near that many is the samples' blend.
        Assert.True(differ > 2000, $"only {differ} pixels of the --msaa shot differ from the plain one");
        Assert.True(differ < plain.Width * plain.Height / 10, $"{differ} pixels differ: more than edges");
    }

    private Screenshot Shot(string name, params string[] extra)
    {
        var png = Path.Combine(folder, name + ".png");
        using var run = VantorProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            ["--level", "8", "--seed", "3", "--frames", "3", "--screenshot", png, "--data-dir", Path.Combine(folder, name), .. extra]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return new Screenshot(png);
    }
}
