using Vantor.Desktop.Rendering;
using Vantor.Engine;

namespace Vantor.Tests.Desktop.Rendering;

public sealed class TextureCacheTests
{
    // An atlas of 128 px cells: which pictures a file of that size can give, and which are drawn as placeholders.
    [Theory]
    [InlineData(0, 0, 128, 128, 2, 2, false)]
    [InlineData(0, 0, 128, 128, 128, 128, true)]
    [InlineData(128, 0, 128, 128, 256, 128, true)]
    [InlineData(128, 0, 128, 128, 255, 128, false)]
    [InlineData(0, 640, 128, 128, 1024, 640, false)]
    [InlineData(0, 512, 128, 128, 1024, 640, true)]
    [InlineData(-1, 0, 128, 128, 1024, 1024, false)]
    [InlineData(0, 0, 0, 0, 2, 2, true)]
    public void A_picture_fits_only_inside_its_file(int x, int y, int w, int h, int fileWidth, int fileHeight, bool fits) =>
        Assert.Equal(fits, TextureCache.Fits(new Texture("animal", "animals/set1.png", x, y, w, h), fileWidth, fileHeight));
}
