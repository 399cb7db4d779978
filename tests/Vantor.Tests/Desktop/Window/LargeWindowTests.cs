/*
 * Runs the real program for four frames in windows of 4K and 8K size, and judges it by its exit
 * code and by error output that never mentions a package; the pixels drawn are not looked at.
 */
namespace Vantor.Tests.Desktop.Window;

/// <summary>The program at sizes whose texts are drawn from the largest fonts (an 8K screen is 6× the UI's reference size).</summary>
public sealed class LargeWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-large-").FullName;

    public LargeWindowTests(XvfbDisplay display) => this.display = display;

    [WindowTheory]
    [InlineData("7680", "4320", "1")]
    [InlineData("7680", "4320", "")]
    [InlineData("3840", "2160", "100")]
    public void A_window_many_times_the_reference_size_draws_its_screen_and_closes_cleanly(string width, string height, string level)
    {
        // An empty level leaves "--level" out altogether. The data folder is named width plus
        // level, so the three cases get "76801", "7680" and "3840100" and share no stored
        // progress.
        string[] start = level.Length > 0 ? ["--level", level] : [];
        using var run = VantorProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            [.. start, "--frames", "4", "--data-dir", Path.Combine(folder, width + level), "--seed", "2", "--width", width, "--height", height]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("package", run.Errors, StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
