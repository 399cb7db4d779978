using System.Numerics;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The fixed light of the flat-lit shader: a directional light from above, a little from +x and
/// from −z (the camera's side of the board), so a cube's top, its near side and its left and
/// right sides all read as different shades. Each face is lit as one flat colour, except that an
/// upright face catches a little light along its top edge (a rounded edge) and darkens towards its
/// foot (the shadow where the cube stands), by <see cref="SideShade"/> of the height within the mesh.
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

    // Side shading: from the middle up the face brightens to 1 + EdgeLight at the top edge;
    // from the middle down it darkens to 1 − FootShadow at the foot. The middle keeps the flat shade.
    public const float EdgeLight = 0.2f;
    public const float FootShadow = 0.35f;
    public const float Plateau = 0.06f;

    /// <summary>
    /// The factor on an upright face's shade at height <paramref name="t"/> (0 at the mesh's
    /// lowest point, 1 at its highest): 1 within <see cref="Plateau"/> of the middle.
    /// </summary>
    public static float SideShade(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var up = Smooth(0.5f + Plateau, 1f, t);
        var down = 1f - Smooth(0f, 0.5f - Plateau, t);
        return 1f + (EdgeLight * up) - (FootShadow * down * down);
    }

    /// <summary>GLSL of <see cref="SideShade"/>, for the fragment shader.</summary>
    internal static readonly string Glsl = FormattableString.Invariant($$"""
        float sideShade(float t)
        {
            t = clamp(t, 0.0, 1.0);
            float up = smoothstep({{0.5f + Plateau:0.0###}}, 1.0, t);
            float down = 1.0 - smoothstep(0.0, {{0.5f - Plateau:0.0###}}, t);
            return 1.0 + {{EdgeLight:0.0###}} * up - {{FootShadow:0.0###}} * down * down;
        }
        """);

    /// <summary>The colour a flat-lit face of this colour and outward normal is drawn in.</summary>
    public static Engine.Color Shade(Engine.Color color, Vector3 normal)
    {
        var b = Brightness(normal);
        return new Engine.Color(color.R * b, color.G * b, color.B * b, color.A);
    }

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
