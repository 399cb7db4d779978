using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The fixed light of the flat-lit shader: a directional light from above, a little from +x and
/// from −z (the camera's side of the board), so a cube's top, its near side and its left and
/// right sides all read as different shades. Each face is lit as one flat colour.
/// </summary>
public static class FlatLight
{
    /// <summary>Unit vector towards the light, in the engine's world.</summary>
    public static readonly Vector3 TowardsLight = Vector3.Normalize(new Vector3(0.35f, 1f, -0.5f));

    public const float Ambient = 0.5f;
    public const float Diffuse = 0.5f;

    /// <summary>How bright a face with this outward normal (engine world) is drawn, 0.5 to 1.</summary>
    public static float Brightness(Vector3 normal) =>
        Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), TowardsLight));

    /// <summary>The colour a flat-lit face of this colour and outward normal is drawn in.</summary>
    public static Engine.Color Shade(Engine.Color color, Vector3 normal)
    {
        var b = Brightness(normal);
        return new Engine.Color(color.R * b, color.G * b, color.B * b, color.A);
    }
}
