using System.Numerics;
using Raylib_cs;
using Vantor.Engine;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// Draws line renderers as flat strips facing the camera, above the board: quads of the line's
/// width between consecutive points with round joins and caps, the outline strip under the core.
/// The strips are first drawn into a texture with blending replaced (so a join where pieces
/// overlap is not blended twice), then laid over the frame in one alpha-blended quad.
/// </summary>
public sealed class LineDrawer : IDisposable
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly ShaderLibrary shaders;
    private RenderTexture2D target;
    private bool hasTarget;
    private bool drawn;

    public LineDrawer(ShaderLibrary shaders) => this.shaders = shaders;

    /// <summary>
    /// Draws the shown lines into the line texture. Call outside any other drawing target, before
    /// the frame's own target begins (raylib's texture modes do not nest).
    /// </summary>
    public void Prepare(IReadOnlyList<Engine.LineRenderer> lines, Camera? camera, int width, int height)
    {
        // No lines shown: the texture (the window's size, with its depth) goes until the next ones.
        drawn = false;
        if (camera is null || lines.Count == 0)
        {
            Dispose();
            return;
        }

        var pieces = new List<(Vector2[] Points, float Width, Raylib_cs.Color Color)>();
        var pixelsPerUnit = height / camera.ViewHeight;
        foreach (var line in lines)
        {
            if (line.PositionCount == 0)
            {
                continue;
            }

            var points = new Vector2[line.PositionCount];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = ToScreen(line.GetPosition(i), camera, width, height);
            }

            if (line.OutlineColor.A > 0 && line.OutlineWidth > 0)
            {
                pieces.Add((points, line.OutlineWidth * pixelsPerUnit, GlSpace.Color(line.OutlineColor)));
            }

            if (line.Color.A > 0 && line.Width > 0)
            {
                pieces.Add((points, line.Width * pixelsPerUnit, GlSpace.Color(line.Color)));
            }
        }

        if (pieces.Count == 0)
        {
            Dispose();
            return;
        }

        EnsureTarget(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(shaders.Screen.Shader);
        foreach (var (points, w, color) in pieces)
        {
            Strip(points, w, color);
        }

        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        drawn = true;
    }

    /// <summary>Lays the prepared lines over the current target.</summary>
    public void Composite()
    {
        if (!drawn)
        {
            return;
        }

        var t = target.Texture;
        Raylib.BeginShaderMode(shaders.Screen.Shader);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Screen pixels (origin top-left) of a world point seen by the camera.</summary>
    public static Vector2 ToScreen(Vector3 world, Camera camera, int width, int height)
    {
        var d = GlSpace.ToDevice(world, camera);
        return new Vector2((d.X * 0.5f + 0.5f) * width, (0.5f - d.Y * 0.5f) * height);
    }

    public void Dispose()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }

    private static void Strip(Vector2[] points, float width, Raylib_cs.Color color)
    {
        var radius = width * 0.5f;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            if (Vector2.DistanceSquared(points[i], points[i + 1]) > 0.01f)
            {
                Raylib.DrawLineEx(points[i], points[i + 1], width, color);
            }
        }

        foreach (var p in points)
        {
            Raylib.DrawCircleV(p, radius, color);
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        Dispose();
        target = Raylib.LoadRenderTexture(width, height);
        hasTarget = true;
    }
}
