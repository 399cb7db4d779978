using Vantor.Desktop.Native.Linux;

namespace Vantor.Tests.Desktop.Platform;

public sealed class DriverPreloadTests
{
    // The GLX server vendor of X.org's Mesa-based GLX is "SGI"; a vendor driver names itself.
    [Theory]
    [InlineData("SGI", true)]
    [InlineData("Mesa Project and SGI", true)]
    [InlineData("NVIDIA Corporation", false)]
    [InlineData("ATI", false)]
    [InlineData(null, false)]
    public void Preloads_only_for_a_Mesa_served_screen(string? vendor, bool mesa) => Assert.Equal(mesa, DriverPreload.IsMesaVendor(vendor));
}

/// <summary>The check asks the X server itself: the test display's GLX is Mesa's.</summary>
public sealed class DriverPreloadDisplayTests(Vantor.Tests.Desktop.Window.XvfbDisplay display) : IClassFixture<Vantor.Tests.Desktop.Window.XvfbDisplay>
{
    [Vantor.Tests.Desktop.Window.WindowFact]
    public void A_Mesa_served_display_is_told_apart_from_none()
    {
        Assert.True(DriverPreload.MesaServesScreen(display.Name));
        Assert.False(DriverPreload.MesaServesScreen(":9999"));
    }
}
