using Vantor.Desktop.Rendering;

namespace Vantor.Tests.Desktop.Rendering;

public sealed class TextureLevelTests
{
    // Texels a screen pixel covers → the largest levels left out: none while a level finer than
    // the first kept one could still be sampled anywhere.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.99f, 0)]
    [InlineData(2f, 1)]
    [InlineData(3.99f, 1)]
    [InlineData(4f, 2)]
    [InlineData(8.5f, 3)]
    [InlineData(100000f, 8)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    public void Levels_are_left_out_only_where_no_pixel_could_sample_them(float texelsPerPixel, int skipped) =>
        Assert.Equal(skipped, TextureCache.LevelsToSkip(texelsPerPixel));

    [Fact]
    public void A_press_does_not_bring_back_a_level_a_picture_drawn_a_fifth_larger_does()
    {
        // Loaded with one level out, its pictures drawn at 2 texels a pixel at the most...
        Assert.Equal(1, TextureCache.LevelsToSkip(2f));

        // ...pressed (16 % larger) they keep to it; drawn a fifth larger they need the level back.
        Assert.Equal(1, TextureCache.LevelsToSkip(2f / 1.16f * TextureCache.Slack));
        Assert.Equal(0, TextureCache.LevelsToSkip(2f / 1.2f * TextureCache.Slack));
    }
}
