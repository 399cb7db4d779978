using System.Globalization;
using Vantor.Engine;
using Vantor.Game.SceneSetup;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// What the texture-alpha shader draws on a plate without a picture, chosen by the material's
/// "_Pattern" number: plain colour (0), diagonal stripes of a lighter tint (1, the hint) or a
/// stone course of bricks with mortar joints (2, a brick's top). Texture coordinates run 0 to 1
/// across the plate, v up the screen. <see cref="At"/> is the shader's colour at a point, away
/// from the softened edges.
/// </summary>
public static class PlatePattern
{
    /// <summary>Stripes per unit of u − v: four light and four dark bands across the plate's diagonal.</summary>
    public const float StripeFrequency = 4f;

    /// <summary>How far a light stripe is mixed towards white.</summary>
    public const float StripeLift = 0.5f;

    public const int BrickCourses = 4;
    public const int BricksPerCourse = 2;

    /// <summary>Half the mortar joint's width, in texture coordinates.</summary>
    public const float MortarHalfWidth = 0.028f;

    /// <summary>Mortar is the stone's colour times this.</summary>
    public const float MortarShade = 0.55f;

    /// <summary>Each brick's colour is the stone's times 1 − this … 1 + this.</summary>
    public const float BrickVariation = 0.09f;

    /// <summary>The pattern number a material asks for, rounded; unknown numbers draw plain.</summary>
    public static int Of(Material material)
    {
        var p = (int)MathF.Round(material.GetFloat(BoardSetup.PatternProperty));
        return p is BoardSetup.StripePattern or BoardSetup.StonePattern ? p : BoardSetup.PlainPattern;
    }

    /// <summary>The colour drawn at texture coordinate (u, v) of a plate of this colour and pattern.</summary>
    public static Color At(int pattern, float u, float v, Color color)
    {
        switch (pattern)
        {
            case BoardSetup.StripePattern:
                var x = (u - v) * StripeFrequency;
                var tri = MathF.Abs(x - MathF.Floor(x) - 0.5f) * 2f;
                return tri < 0.5f ? Color.Lerp(color, Color.White with { A = color.A }, StripeLift) : color;
            case BoardSetup.StonePattern:
                var (row, col, edge) = Brick(u, v);
                var shade = edge < MortarHalfWidth ? MortarShade : 1f + BrickVariation * (Hash(row, col) * 2f - 1f);
                return new Color(color.R * shade, color.G * shade, color.B * shade, color.A);
            default:
                return color;
        }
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
            if (pattern == {{BoardSetup.StripePattern}})
            {
                float x = (uv.x - uv.y) * {{F(StripeFrequency)}};
                float tri = abs(fract(x) - 0.5) * 2.0;
                float aa = max(fwidth(x) * 2.0, 1e-4);
                float light = 1.0 - smoothstep(0.5 - aa, 0.5 + aa, tri);
                return vec4(mix(color.rgb, vec3(1.0), {{F(StripeLift)}} * light), color.a);
            }

            if (pattern == {{BoardSetup.StonePattern}})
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
