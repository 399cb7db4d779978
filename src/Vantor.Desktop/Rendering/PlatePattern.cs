using System.Globalization;
using Vantor.Engine;
using Vantor.Game.SceneSetup;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// What the texture-alpha shader draws on a plate without a picture, chosen by the material's
/// "_Pattern" number: plain colour (0), a solid ring along the plate's edge (1, the selection), a
/// stone course of bricks with mortar joints (2, a brick's top) or a ring of dashes that
/// alternate between the colour and white (3, the hint) or the colour within the tile face's
/// rounded outline and clear outside it (4, the hover and pressed washes). Inside a ring the plate is clear, so
/// the picture under it keeps its colours. Texture coordinates run 0 to 1 across the plate, v up
/// the screen. <see cref="At"/> is the shader's colour at a point, away from the softened edges.
/// </summary>
public static class PlatePattern
{
    /// <summary>A ring's outer edge, in from the plate's edge (texture coordinates).</summary>
    public const float RingInset = 0.006f;

    /// <summary>A ring's width, outer edge to inner edge.</summary>
    public const float RingWidth = 0.074f;

    /// <summary>The radius of a ring's rounded corners, at its outer edge.</summary>
    public const float RingCorner = 0.1f;

    /// <summary>The dark line along both edges of a ring: its width, and the ring colour times this.</summary>
    public const float RingEdge = 0.014f;

    public const float RingEdgeShade = 0.35f;

    /// <summary>Dashes of the hint ring, light and dark together, once round.</summary>
    public const int Dashes = 16;

    public const int BrickCourses = 4;
    public const int BricksPerCourse = 2;

    /// <summary>Half the mortar joint's width, in texture coordinates.</summary>
    public const float MortarHalfWidth = 0.028f;

    /// <summary>Mortar is the stone's colour times this.</summary>
    public const float MortarShade = 0.55f;

    /// <summary>Each brick's colour is the stone's times 1 − this … 1 + this.</summary>
    public const float BrickVariation = 0.09f;

    /// <summary>The face picture's rounded outline: its inset from the picture's edge and its corner radius, as fractions of the picture.</summary>
    public const float FaceInset = 2f / 128f;

    public const float FaceCorner = 16f / 128f;

    /// <summary>The same outline on the highlight plate, which reaches past the face: half its side and its corner radius.</summary>
    public static readonly float FaceHalf = (0.5f - FaceInset) / BoardSetup.StateBgScale.X;

    public static readonly float FaceRadius = FaceCorner / BoardSetup.StateBgScale.X;

    /// <summary>The pattern number a material asks for, rounded; unknown numbers draw plain.</summary>
    public static int Of(Material material)
    {
        var p = (int)MathF.Round(material.GetFloat(ShaderContract.Pattern));
        return p is ShaderContract.RingPattern or ShaderContract.StonePattern or ShaderContract.DashedRingPattern or ShaderContract.FaceWashPattern ? p : ShaderContract.PlainPattern;
    }

    /// <summary>The colour drawn at texture coordinate (u, v) of a plate of this colour and pattern.</summary>
    public static Color At(int pattern, float u, float v, Color color)
    {
        switch (pattern)
        {
            case ShaderContract.RingPattern or ShaderContract.DashedRingPattern:
                var e = InFromEdge(u, v) - RingInset;
                if (e < 0f || e > RingWidth)
                {
                    return color with { A = 0f };
                }

                if (e < RingEdge || e > RingWidth - RingEdge)
                {
                    return new Color(color.R * RingEdgeShade, color.G * RingEdgeShade, color.B * RingEdgeShade, color.A);
                }

                return pattern == ShaderContract.DashedRingPattern && LightDash(u, v) ? Color.White with { A = color.A } : color;
            case ShaderContract.StonePattern:
                var (row, col, edge) = Brick(u, v);
                var shade = edge < MortarHalfWidth ? MortarShade : 1f + BrickVariation * (Hash(row, col) * 2f - 1f);
                return new Color(color.R * shade, color.G * shade, color.B * shade, color.A);
            case ShaderContract.FaceWashPattern:
                return InFace(u, v) >= 0f ? color : color with { A = 0f };
            default:
                return color;
        }
    }

    /// <summary>How far (u, v) lies inside the rounded square whose corners have radius <see cref="RingCorner"/>; negative outside.</summary>
    public static float InFromEdge(float u, float v) => InRounded(u, v, 0.5f, RingCorner);

    /// <summary>How far (u, v) of the highlight plate lies inside the tile face's rounded outline; negative outside.</summary>
    public static float InFace(float u, float v) => InRounded(u, v, FaceHalf, FaceRadius);

    // Inside the rounded square about the plate's middle of this half side and corner radius.
    private static float InRounded(float u, float v, float half, float corner)
    {
        var qx = MathF.Abs(u - 0.5f) - (half - corner);
        var qy = MathF.Abs(v - 0.5f) - (half - corner);
        var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        return corner - outside - MathF.Min(MathF.Max(qx, qy), 0f);
    }

    /// <summary>Whether (u, v) is in a light dash of the hint ring: dashes by the angle round the plate's middle.</summary>
    public static bool LightDash(float u, float v)
    {
        var turn = (MathF.Atan2(v - 0.5f, u - 0.5f) / (2f * MathF.PI)) + 0.5f;
        var s = (turn * Dashes / 2f) % 1f;
        return s >= 0.5f;
    }

    /// <summary>The course and brick at (u, v) and the distance to the nearest joint or plate edge.</summary>
    public static (int Row, int Col, float Edge) Brick(float u, float v)
    {
        var cv = v * BrickCourses;
        var row = (int)MathF.Floor(cv);
        var cu = (u * BricksPerCourse) + ((row & 1) == 1 ? 0.5f : 0f);
        var col = (int)MathF.Floor(cu);
        var fu = cu - col;
        var fv = cv - row;
        var edge = MathF.Min(
            MathF.Min(MathF.Min(fu, 1f - fu) / BricksPerCourse, MathF.Min(fv, 1f - fv) / BrickCourses),
            MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)));
        return (row, col, edge);
    }

    // 0 to 1, fixed per brick.
    private static float Hash(int row, int col)
    {
        var h = (row * 7) + (col * 13) + 3;
        return ((h * 37) % 11) / 10f;
    }

    /// <summary>GLSL of the same patterns, softened over about a pixel.</summary>
    internal static readonly string Glsl = $$"""
        float brickHash(float row, float col)
        {
            float h = row * 7.0 + col * 13.0 + 3.0;
            return mod(h * 37.0, 11.0) / 10.0;
        }

        vec4 platePattern(int pattern, vec2 uv, vec4 color)
        {
            if (pattern == {{ShaderContract.RingPattern}} || pattern == {{ShaderContract.DashedRingPattern}})
            {
                vec2 q = abs(uv - 0.5) - vec2(0.5 - {{F(RingCorner)}});
                float e = {{F(RingCorner)}} - length(max(q, 0.0)) - min(max(q.x, q.y), 0.0) - {{F(RingInset)}};
                float aa = max(fwidth(e), 1e-4);
                float band = smoothstep(-aa, aa, e) * (1.0 - smoothstep({{F(RingWidth)}} - aa, {{F(RingWidth)}} + aa, e));
                float core = smoothstep({{F(RingEdge)}} - aa, {{F(RingEdge)}} + aa, e)
                    * (1.0 - smoothstep({{F(RingWidth - RingEdge)}} - aa, {{F(RingWidth - RingEdge)}} + aa, e));
                vec3 rgb = color.rgb;
                if (pattern == {{ShaderContract.DashedRingPattern}})
                {
                    float turn = atan(uv.y - 0.5, uv.x - 0.5) / 6.2831853 + 0.5;
                    float s = turn * {{F(Dashes / 2f)}};
                    float fs = fract(s);
                    float da = max(fwidth(s), 1e-4);
                    float light = smoothstep(0.5 - da, 0.5 + da, fs) * (1.0 - smoothstep(1.0 - da, 1.0, fs));
                    rgb = mix(rgb, vec3(1.0), light);
                }

                return vec4(mix(color.rgb * {{F(RingEdgeShade)}}, rgb, core), color.a * band);
            }

            if (pattern == {{ShaderContract.FaceWashPattern}})
            {
                vec2 q = abs(uv - 0.5) - vec2({{F(FaceHalf - FaceRadius)}});
                float e = {{F(FaceRadius)}} - length(max(q, 0.0)) - min(max(q.x, q.y), 0.0);
                float aa = max(fwidth(e), 1e-4);
                return vec4(color.rgb, color.a * smoothstep(-aa, aa, e));
            }

            if (pattern == {{ShaderContract.StonePattern}})
            {
                float cv = uv.y * {{F(BrickCourses)}};
                float row = floor(cv);
                float cu = uv.x * {{F(BricksPerCourse)}} + (mod(row, 2.0) == 1.0 ? 0.5 : 0.0);
                float col = floor(cu);
                float fu = cu - col;
                float fv = cv - row;
                float edge = min(min(min(fu, 1.0 - fu) / {{F(BricksPerCourse)}}, min(fv, 1.0 - fv) / {{F(BrickCourses)}}),
                                 min(min(uv.x, 1.0 - uv.x), min(uv.y, 1.0 - uv.y)));
                float aa = max(fwidth(uv.y), 1e-4);
                float mortar = 1.0 - smoothstep({{F(MortarHalfWidth)}} - aa, {{F(MortarHalfWidth)}} + aa, edge);
                float brick = 1.0 + {{F(BrickVariation)}} * (brickHash(row, col) * 2.0 - 1.0);
                return vec4(color.rgb * mix(brick, {{F(MortarShade)}}, mortar), color.a);
            }

            return color;
        }
        """;

    private static string F(float value) => value.ToString("0.0#####", CultureInfo.InvariantCulture);
}
