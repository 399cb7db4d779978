using System.Drawing;
using Vantor.Desktop;
using Vantor.Desktop.Window;
using Vantor.Engine.Services;

namespace Vantor.Tests.Desktop;

public sealed class WindowGeometryTests
{
    private static readonly Rectangle Left = new(0, 0, 1920, 1080);
    private static readonly Rectangle Right = new(1920, 0, 1280, 1024);

    public static TheoryData<WindowGeometry, WindowGeometry> Clamps => new()
    {
        // On a monitor and inside it: unchanged.
        { new(100, 80, 1000, 700, false), new(100, 80, 1000, 700, false) },
        // Larger than the screen: shrunk to it.
        { new(50, 50, 5000, 3000, true), new(0, 0, 1920, 1080, true) },
        // Half off the right edge: moved in.
        { new(1000, 600, 1000, 700, false), new(920, 380, 1000, 700, false) },
        // Its centre on the second monitor: kept there, shrunk to its height.
        { new(2100, -40, 900, 1500, false), new(2100, 0, 900, 1024, false) },
        // On a monitor that no longer exists: back onto the first.
        { new(-4000, 9000, 800, 600, false), new(0, 480, 800, 600, false) },
        // Smaller than the window minimum: raised to it.
        { new(10, 10, 100, 50, false), new(10, 10, 320, 240, false) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_stored_place_is_clamped_onto_a_monitor_that_exists(WindowGeometry stored, WindowGeometry expected) =>
        Assert.Equal(expected, stored.ClampTo([Left, Right]));

    [Fact]
    public void With_no_monitor_known_nothing_is_placed() => Assert.Null(new WindowGeometry(0, 0, 800, 600, false).ClampTo([]));

    [Fact]
    public void A_place_is_stored_and_read_back()
    {
        var store = new MemoryPreferenceStore();
        var log = new RecordingLog();
        Assert.Null(WindowGeometry.Read(store, log));

        new WindowGeometry(-20, 35, 1000, 700, true).Write(store);
        Assert.Equal("-20,35,1000,700,1", store.GetString(WindowGeometry.Key));
        Assert.Equal(new WindowGeometry(-20, 35, 1000, 700, true), WindowGeometry.Read(store, log));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3,4")]
    [InlineData("1,2,0,700,0")]
    [InlineData("1,2,1000,-5,0")]
    [InlineData("1,2,1000,700,2")]
    [InlineData("a,b,c,d,e")]
    [InlineData("1,2,1000,700,0,9")]
    [InlineData("1,2,99999999999,700,0")]
    public void A_damaged_place_is_told_once_and_the_window_opens_at_its_default(string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(WindowGeometry.Key, text);
        var log = new RecordingLog();

        Assert.Null(WindowGeometry.Read(store, log));
        Assert.StartsWith("The stored window place", Assert.Single(log.Lines));
        Assert.Equal(text, store.GetString(WindowGeometry.Key));
    }
}
