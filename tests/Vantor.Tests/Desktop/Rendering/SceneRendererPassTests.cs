/*
 * Checks which draws a scene renderer collects, and in what order, without drawing anything. Scene
 * builds a camera and one mesh object per entry, runs Collect on that scene and returns the
 * renderer, and the tests then read its Drawn list. Each entry's name goes to the material as well
 * as the object, and that is how a draw is traced back to its entry.
 */
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Rendering;

/// <summary>Which pass a mesh is drawn in under its renderer's tint: see-through ones back to front after the opaque, faded-out ones not at all.</summary>
public sealed class SceneRendererPassTests
{
    private const int Opaque = 1;
    private const int SeeThrough = 2;
    /// <summary>
    /// Matches no pass: the theory turns it into an empty list of expected draws.
    /// </summary>
    private const int NotDrawn = -1;

    public static TheoryData<string, float, int> Cases => new()
    {
        { ShaderContract.FlatLit, 1f, Opaque },
        { ShaderContract.FlatLit, 0.5f, SeeThrough },
        { ShaderContract.FlatLit, 0f, NotDrawn },
        { ShaderContract.TextureAlpha, 1f, SeeThrough },
        { ShaderContract.TextureAlpha, 0f, NotDrawn },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tint_below_full_alpha_draws_the_mesh_see_through_and_none_not_at_all(string shader, float alpha, int pass)
    {
        var renderer = Scene(("it", shader, new Color(0.5f, 0.5f, 0.5f, alpha), 0f));

        var drawn = renderer.Drawn().Where(d => d.Material.Name == "it").ToList();

        // Comparing whole lists also catches a mesh drawn twice, for example once in each pass.
        Assert.Equal(pass == NotDrawn ? [] : [pass], drawn.Select(d => d.Pass));
        Assert.All(drawn, d => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, alpha), d.Tint));
    }

    [Fact]
    public void See_through_meshes_are_drawn_far_to_near_after_every_opaque_one()
    {
        // Given in neither the expected order nor its reverse, so the order of adding cannot pass
        // for sorting. With the camera at z = -10, "near" is 8 units away and "far" 12.
        var renderer = Scene(
            ("near", ShaderContract.FlatLit, Color.White with { A = 0.5f }, -2f),
            ("solid", ShaderContract.FlatLit, Color.White, 0f),
            ("far", ShaderContract.TextureAlpha, Color.White, 2f));

        Assert.Equal(["solid", "far", "near"], renderer.Drawn().Select(d => d.Material.Name));
    }

    // A camera looking along +z and one cube per entry at that z. The renderer's caches are not
    // used by collecting.
    private static SceneRenderer Scene(params (string Name, string Shader, Color Tint, float Z)[] cubes)
    {
        var engine = new EngineFixture();
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        engine.Scene.MainCamera = camera;
        var mesh = new Mesh("cube") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], Triangles = [0, 1, 2] };
        foreach (var (name, shader, tint, z) in cubes)
        {
            var o = new GameObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = o.AddComponent<MeshRenderer>();
            // The shader and the tint's alpha together decide the pass, so both come from the
            // entry.
            r.Material = new Material(shader, name);
            r.Tint = tint;
        }

        var renderer = new SceneRenderer(null!, null!, null!);
        renderer.Collect(engine.Scene);
        return renderer;
    }
}
