namespace Vantor.Engine;

/// <summary>
/// What the game's materials and the host's programs agree on: the shader names, the material
/// properties they read and the patterns a plate without a picture is drawn with.
/// </summary>
public static class ShaderContract
{
    /// <summary>Texture × "_Color", alpha blended.</summary>
    public const string TextureAlpha = "Vantor/Texture Alpha";

    /// <summary>"_Color" lit flat, one shade per face.</summary>
    public const string FlatLit = "Vantor/Flat Lit";

    /// <summary>The backdrop gradient of <see cref="LeftColor"/>, <see cref="MidleColor"/> and <see cref="FrontColor"/>.</summary>
    public const string Background = "Vantor/Background";

    public const string Color = "_Color";
    public const string MainTex = "_MainTex";
    public const string FrontColor = "_FrontColor";
    public const string LeftColor = "_LeftColor";
    public const string MidleColor = "_MidleColor";

    /// <summary>The pattern number of a plate without a picture: one of the patterns below.</summary>
    public const string Pattern = "_Pattern";
    public const int PlainPattern = 0;
    public const int RingPattern = 1;
    public const int StonePattern = 2;
    public const int DashedRingPattern = 3;
    public const int FaceWashPattern = 4;
}
