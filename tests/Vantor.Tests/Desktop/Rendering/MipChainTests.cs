/*
 * Checks the chain of ever smaller pictures that PreparedPictures builds, and its conversion to a
 * mask of alpha alone. WithMipmaps lays the levels one after another in a single block, so the
 * tests find each by its byte offset. AsMask then takes that chain and keeps one byte per pixel if
 * the picture is white wherever it is not fully clear.
 */
using Raylib_cs;
using Vantor.Desktop.Rendering;

namespace Vantor.Tests.Desktop.Rendering;

public sealed unsafe class MipChainTests
{
    [Fact]
    public void Each_level_is_the_two_by_two_average_of_the_one_above_down_to_one_pixel()
    {
        // 4 × 2: left half black, right half white; alpha 255 then 0 along each row pair.
        var image = Raylib.GenImageColor(4, 2, Color.Black);
        Raylib.ImageDrawPixel(ref image, 2, 0, Color.White);
        Raylib.ImageDrawPixel(ref image, 3, 0, Color.White);
        Raylib.ImageDrawPixel(ref image, 2, 1, Color.White);
        // The one clear pixel is still white, so the averages below show colour and alpha being
        // worked out apart.
        Raylib.ImageDrawPixel(ref image, 3, 1, new Color(255, 255, 255, 0));
        var chain = PreparedPictures.WithMipmaps(image);
        try
        {
            // The levels are 4 × 2, 2 × 1 and 1 × 1.
            Assert.Equal(3, chain.Mipmaps);
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, chain.Format);
            var p = (byte*)chain.Data;
            byte[] Pixel(int offset) => [p[offset], p[offset + 1], p[offset + 2], p[offset + 3]];

            // Level 1 (2 × 1) starts after the 4 × 2 level; level 2 (1 × 1) after it.
            Assert.Equal(new byte[] { 0, 0, 0, 255 }, Pixel(32));
            // Offset 32 is 4 × 2 pixels of 4 bytes, and this is the next pixel. Its alpha is (255
            // × 3 + 0) / 4 = 191.25, kept as 191.
            Assert.Equal(new byte[] { 255, 255, 255, 191 }, Pixel(36));
            // Averages the two pixels above: 127.5 rounds up to 128, and alpha is (255 + 191) / 2
            // = 223.
            Assert.Equal(new byte[] { 128, 128, 128, 223 }, Pixel(40));
        }
        finally
        {
            Raylib.UnloadImage(chain);
        }
    }
    // Texels of a 2 × 2 picture, and whether its chain may become a mask (white, or clear of any colour, everywhere).
    public static TheoryData<uint[], bool> MaskCases => new()
    {
        { new[] { 0xFFFFFFFFu, 0x80FFFFFFu, 0x00FFFFFFu, 0x00000000u }, true },
        { new[] { 0x00000000u, 0x00000000u, 0x00000000u, 0x00000000u }, true },
        { new[] { 0xFFFFFFFFu, 0xFFFFFFFEu, 0xFFFFFFFFu, 0xFFFFFFFFu }, false },
        { new[] { 0xFFFFFFFFu, 0x01000000u, 0xFFFFFFFFu, 0xFFFFFFFFu }, false },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void A_white_picture_becomes_its_alpha_at_every_level_and_any_other_stays_as_it_is(uint[] texels, bool mask)
    {
        var image = Raylib.GenImageColor(2, 2, Color.Blank);
        fixed (uint* t = texels)
        {
            // Four texels of 4 bytes make 16. On a little-endian machine the top byte of each
            // number is alpha and the lowest is red, so 0xFFFFFFFE is opaque but just short of
            // white, and 0x01000000 is black and barely visible. Either one rules out a mask.
            Buffer.MemoryCopy(t, image.Data, 16, 16);
        }

        var chain = PreparedPictures.WithMipmaps(image);
        // Read before AsMask, as chain is not to be used once it has been handed over. The five
        // pixels are four of the full level and one of the 1 × 1 level.
        var alphas = Enumerable.Range(0, 5).Select(i => ((byte*)chain.Data)[(i * 4) + 3]).ToArray();
        var result = PreparedPictures.AsMask(chain);
        try
        {
            Assert.Equal(2, result.Mipmaps);
            if (mask)
            {
                Assert.Equal(PixelFormat.UncompressedGrayscale, result.Format);
                // A mask has one byte per pixel, so both levels fit in five bytes.
                Assert.Equal(alphas, new ReadOnlySpan<byte>(result.Data, 5).ToArray());
            }
            else
            {
                Assert.Equal(PixelFormat.UncompressedR8G8B8A8, result.Format);
                Assert.Equal(texels, new ReadOnlySpan<uint>(result.Data, 4).ToArray());
            }
        }
        finally
        {
            Raylib.UnloadImage(result);
        }
    }
}
