using System.Numerics;
using Raylib_cs;
using Vantor.Engine;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// From the engine's left-handed world (x right, y up, z forward; System.Numerics row vectors)
/// to raylib's right-handed OpenGL space: every z is negated. Raylib's matrices are the transpose
/// of System.Numerics' (they act on column vectors), so every matrix handed over is transposed.
/// The mirror keeps the picture the same on screen, so a front face still runs clockwise there:
/// meshes are uploaded with each triangle's last two indices swapped, which makes fronts
/// counter-clockwise as OpenGL expects.
/// </summary>
public static class GlSpace
{
    /// <summary>The z mirror, as a System.Numerics matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A world matrix of the engine as raylib's model matrix (mirrored, transposed).</summary>
    public static Matrix4x4 Model(Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    /// <summary>The view matrix (raylib's layout) of a camera looking along its object's forward with its up.</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        var eye = Point(t.Position);
        return Raymath.MatrixLookAt(eye, eye + Point(t.Forward), Point(t.Up));
    }

    /// <summary>The orthographic projection (raylib's layout): 2 × size high, that times the aspect wide.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        double top = camera.OrthographicSize;
        double right = top * camera.Aspect;
        return Raymath.MatrixOrtho(-right, right, -top, top, camera.NearClip, camera.FarClip);
    }

    /// <summary>
    /// Where an engine world point lands in normalised device coordinates through these matrices:
    /// x and y from −1 (left, bottom) to 1, z the depth from −1 (near) to 1 (far).
    /// </summary>
    public static Vector3 ToDevice(Vector3 engineWorld, Camera camera)
    {
        // Raylib's matrices act on column vectors: clip = P · V · p, which with System.Numerics
        // row vectors reads p · Vᵀ · Pᵀ.
        var combined = Matrix4x4.Transpose(View(camera)) * Matrix4x4.Transpose(Projection(camera));
        var clip = Vector4.Transform(new Vector4(Point(engineWorld), 1), combined);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    public static Raylib_cs.Color Color(Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector4 Vector(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
