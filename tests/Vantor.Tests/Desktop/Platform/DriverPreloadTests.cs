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
