using Vantor.Engine;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The backdrop shader's blend across its mesh's texture coordinates: "_LeftColor" at the top-left,
/// "_MidleColor" through the middle, "_FrontColor" at the bottom-right. The blend runs mostly from
/// left to right with a slight diagonal: t = 0.85 u + 0.15 (1 − v), eased in each half.
/// </summary>
public static class BackgroundGradient
{

    public const float Across = 0.85f;
    public const float Down = 0.15f;

    /// <summary>The colour at texture coordinate (u, v): v = 0 at the bottom.</summary>
    public static Color At(float u, float v, Color left, Color middle, Color front)
    {
        var t = Math.Clamp(Across * u + Down * (1f - v), 0f, 1f);
        return t < 0.5f
            ? Color.Lerp(left, middle, Ease(t * 2f))
            : Color.Lerp(middle, front, Ease(t * 2f - 1f));
    }

    /// <summary>GLSL of the same blend, for the fragment shader.</summary>
    internal const string Glsl = """
        vec4 backdrop(vec2 uv, vec4 left, vec4 middle, vec4 front)
        {
            float t = clamp(0.85 * uv.x + 0.15 * (1.0 - uv.y), 0.0, 1.0);
            return t < 0.5
                ? mix(left, middle, smoothstep(0.0, 1.0, t * 2.0))
                : mix(middle, front, smoothstep(0.0, 1.0, t * 2.0 - 1.0));
        }
        """;

    private static float Ease(float x) => x * x * (3f - 2f * x);
}
