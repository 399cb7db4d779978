/*
 * Checks the logical size a canvas derives from a screen size when a minimum is set.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class CanvasScaleTests
{
    // Reference 1280×720, half way between width and height, never less than 1090×600 units.
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(600, 900, 1090, 1635)]
    [InlineData(2400, 320, 4500, 600)]
    public void A_screen_of_another_shape_keeps_at_least_the_least_logical_size(int width, int height, float logicalWidth, float logicalHeight)
    {
        // The fixture comes first because new objects join its scene.
        _ = new EngineFixture();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.MinimumLogicalSize = new Vector2(1090, 600);
        canvas.SetScreenSize(width, height);
        // At 600×900 the minimum width decides: the scale is 600/1090, so the height becomes
        // 900×1090/600 = 1635.
        Assert.Equal(logicalWidth, canvas.LogicalSize.X, 0.5f);
        Assert.Equal(logicalHeight, canvas.LogicalSize.Y, 0.5f);
    }
}
