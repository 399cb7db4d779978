using Vantor.Engine;

namespace Vantor.Game.SceneSetup;

/// <summary>
/// Contrast of text and icons with what lies behind them, as the WCAG defines it: relative
/// luminance of sRGB colours and the ratio (lighter + 0.05) / (darker + 0.05), 1 to 21.
/// </summary>
public static class InkContrast
{
    /// <summary>The least ratio for text (WCAG AA, normal size).</summary>
    public const float Text = 4.5f;

    /// <summary>The least ratio for icons and other marks that carry meaning (WCAG AA, non-text).</summary>
    public const float Graphic = 3f;

    public static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    public static float Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The caption and icon colour for a plate: light on a dark plate, dark on a light one.</summary>
    public static Color On(Color plate) =>
        Ratio(ScreenValues.TextLight, plate) >= Ratio(ScreenValues.ButtonText, plate) ? ScreenValues.TextLight : ScreenValues.ButtonText;

    /// <summary>A colour drawn with its alpha over an opaque one.</summary>
    public static Color Over(Color top, Color under) => Color.Lerp(under with { A = 1f }, top with { A = 1f }, top.A);

    private static float Linear(float x) => x <= 0.04045f ? x / 12.92f : MathF.Pow((x + 0.055f) / 1.055f, 2.4f);
}
