namespace Vantor.Engine;

/// <summary>The drawing area: the canvas's logical size and the window's size in pixels.</summary>
public readonly record struct ScreenSize(float Width, float Height, int PixelWidth, int PixelHeight);
