using Vantor.Engine;

namespace Vantor.Game.SceneSetup;

/// <summary>
/// The five themes, by index 0 to 4: the backdrop's three colours (for the background material's
/// "_FrontColor", "_LeftColor" and "_MidleColor"), the tiles' face picture (for the face
/// material's "_MainTex") and the two HUD button pictures. The backdrops are mid to dark and the
/// faces light, so the pictures and the selection and hint marks stand out on every theme.
/// The arrays are fresh copies on each read.
/// </summary>
public static class ThemeValues
{
    public const int Count = UiArt.ThemeCount;

    // 0 sky, 1 meadow, 2 dusk, 3 coral, 4 night.
    private static readonly Color[] Front =
    [
        new(0.36f, 0.72f, 0.86f),
        Color.FromBytes(0x3E, 0x8E, 0x6A),
        Color.FromBytes(0x5A, 0x4C, 0x99),
        Color.FromBytes(0xD2, 0x6A, 0x4E),
        Color.FromBytes(0x1F, 0x45, 0x60),
    ];

    private static readonly Color[] Left =
    [
        new(0.2f, 0.46f, 0.72f),
        Color.FromBytes(0x1F, 0x5E, 0x4A),
        Color.FromBytes(0x3B, 0x2F, 0x6B),
        Color.FromBytes(0xA2, 0x42, 0x3D),
        Color.FromBytes(0x14, 0x28, 0x3F),
    ];

    private static readonly Color[] Middle =
    [
        new(0.56f, 0.84f, 0.9f),
        Color.FromBytes(0x6F, 0xB8, 0x8A),
        Color.FromBytes(0x84, 0x73, 0xC0),
        Color.FromBytes(0xF0, 0x9A, 0x6B),
        Color.FromBytes(0x35, 0x66, 0x82),
    ];

#pragma warning disable CA1819, IDE1006 // the field names of the HUD that reads them
    public static Color[] cFront => (Color[])Front.Clone();

    public static Color[] cLeft => (Color[])Left.Clone();

    public static Color[] cMidle => (Color[])Middle.Clone();

    /// <summary>The face pictures, for the tiles' face material.</summary>
    public static Texture[] b => Enumerable.Range(0, Count).Select(UiArt.Face).ToArray();

    public static Texture[] buttonType1 => Enumerable.Range(0, Count).Select(UiArt.Button1).ToArray();

    public static Texture[] buttonType2 => Enumerable.Range(0, Count).Select(UiArt.Button2).ToArray();
#pragma warning restore CA1819, IDE1006
}
