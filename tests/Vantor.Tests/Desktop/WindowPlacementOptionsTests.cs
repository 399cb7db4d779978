using Vantor.Desktop;
using Vantor.Desktop.Window;
using Vantor.Engine.Services;

namespace Vantor.Tests.Desktop;

/// <summary>The size and full-screen state a run opens with, from the stored place and the command line.</summary>
public sealed class WindowPlacementOptionsTests
{
    public static TheoryData<string?, string[], int, int, bool, bool> Cases => new()
    {
        // Nothing stored: the command line's defaults.
        { null, [], 1280, 720, false, false },
        // A stored size at most the default opens at it; a larger one opens at the default and grows when placed.
        { "10,20,1000,700,0", [], 1000, 700, false, false },
        { "10,20,1600,600,0", [], 1280, 600, false, false },
        { "10,20,1000,700,1", [], 1000, 700, true, false },
        // A stored size below the least window opens at the least.
        { "10,20,640,400,0", [], 880, 560, false, false },
        // The command line chooses for this run.
        { "10,20,1000,700,0", ["--width", "800"], 800, 720, false, false },
        { "10,20,1000,700,1", ["--height", "600"], 1280, 600, false, false },
        { "10,20,1000,700,0", ["--fullscreen"], 1000, 700, true, false },
        // A measuring run ignores the stored place; a damaged one is as none.
        { "10,20,1000,700,1", [], 1280, 720, false, true },
        { "10,20,wide,700,0", [], 1280, 720, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_opens_at_the_stored_size_unless_the_command_line_says_otherwise(string? stored, string[] args, int width, int height, bool fullscreen, bool measuring)
    {
        var store = new MemoryPreferenceStore();
        if (stored is not null)
        {
            store.SetString(WindowGeometry.Key, stored);
        }

        var options = WindowPlacement.For(CommandLine.Parse(args), store, new RecordingLog(), measuring).Options;
        Assert.Equal((width, height, fullscreen), (options.Width, options.Height, options.Fullscreen));
    }

    [Theory]
    [InlineData(new string[0], 1280, 720, "")]
    [InlineData(new[] { "--width", "880", "--height", "560" }, 880, 560, "")]
    [InlineData(new[] { "--width", "420", "--height", "700" }, 880, 700, "vantor: the window is at least 880x560: opening 880x700 instead of 420x700")]
    [InlineData(new[] { "--width", "640", "--height", "360" }, 880, 560, "vantor: the window is at least 880x560: opening 880x560 instead of 640x360")]
    [InlineData(new[] { "--height", "500" }, 1280, 560, "vantor: the window is at least 880x560: opening 1280x560 instead of 1280x500")]
    public void A_size_asked_below_the_least_window_is_raised_to_it_in_one_line(string[] args, int width, int height, string line)
    {
        var error = new StringWriter();
        var options = WindowStart.AtLeastMinimum(CommandLine.Parse(args), error);
        Assert.Equal((width, height), (options.Width, options.Height));
        Assert.Equal(line, error.ToString().TrimEnd());
    }
}
