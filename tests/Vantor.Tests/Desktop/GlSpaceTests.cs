using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop;

/// <summary>The host's OpenGL matrices show the engine's left-handed world as the engine's camera sees it.</summary>
public sealed class GlSpaceTests
{
    public static TheoryData<float, float> Cameras => new()
    {
        { 0f, 0f }, // looking along +z
        { 65f, 0f }, // the game's camera: down at the board, tilted towards +z
        { 40f, 30f }, // pitched and turned
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void World_points_land_where_the_engine_camera_puts_them(float pitch, float yaw)
    {
        var camera = MakeCamera(pitch, yaw);
        foreach (var p in new[] { Vector3.Zero, new Vector3(3, 0.15f, -2), new Vector3(-5, -1, 4), new Vector3(0.5f, 2, 1) })
        {
            var device = GlSpace.ToDevice(p, camera);
            var viewport = camera.WorldToViewportPoint(p);
            Assert.Equal(viewport.X * 2 - 1, device.X, 4);
            Assert.Equal(viewport.Y * 2 - 1, device.Y, 4);
        }

        // Farther along the camera's forward is deeper.
        var forward = camera.Transform.Forward;
        Assert.True(GlSpace.ToDevice(forward * 2, camera).Z < GlSpace.ToDevice(forward * 5, camera).Z);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_front_face_winds_counter_clockwise_for_opengl_after_upload(float pitch, float yaw)
    {
        var camera = MakeCamera(pitch, yaw);

        // A triangle facing the camera, clockwise as the engine sees it from the front.
        var t = camera.Transform;
        Vector3[] engine = [t.Forward * 5, t.Forward * 5 + t.Up, t.Forward * 5 + t.Right];
        Assert.True(SignedArea(engine.Select(p => camera.WorldToViewportPoint(p)).ToArray()) < 0);

        // Uploaded with its last two indices swapped, it is counter-clockwise in device space.
        Vector3[] uploaded = [engine[0], engine[2], engine[1]];
        var device = uploaded.Select(p => GlSpace.ToDevice(p, camera)).Select(d => new Vector2(d.X, d.Y)).ToArray();
        Assert.True(SignedArea(device) > 0);

        // And the model matrix is the world matrix followed by the z mirror, transposed.
        var world = Matrix4x4.CreateTranslation(1, 2, 3);
        var model = Matrix4x4.Transpose(GlSpace.Model(world));
        Assert.Equal(new Vector3(1, 2, -3), Vector3.Transform(Vector3.Zero, model));
    }

    private static Camera MakeCamera(float pitch, float yaw)
    {
        _ = new EngineFixture();
        var o = new GameObject("camera");
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = 6;
        camera.Aspect = 16f / 9f;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0);
        o.Transform.Position = new Vector3(1, 2, 3) - (o.Transform.Forward * 20);
        return camera;
    }

    // Positive for counter-clockwise with y up.
    private static float SignedArea(Vector2[] p) =>
        ((p[1].X - p[0].X) * (p[2].Y - p[0].Y)) - ((p[2].X - p[0].X) * (p[1].Y - p[0].Y));
}
