/*
 * Tests the parts of the engine that need no frames: transforms and active flags in the object
 * tree, box ray casts, mesh data and the seeded random source. Objects are built in a new
 * EngineFixture scene, which is created first because they join the current scene; the mesh and
 * random tests need no scene. Expected values are worked out by hand from small round inputs.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class SceneTreeTests
{
    [Fact]
    public void Parenting_keeps_or_takes_the_world_placement()
    {
        _ = new EngineFixture();
        var board = new GameObject("board");
        board.Transform.LocalScale = new Vector3(0.8f, 1, 1);
        board.Transform.Position = new Vector3(1, 0, 0);
        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(3, 2, 1);
        kept.Transform.SetParent(board.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(3, 2, 1), kept.Transform.Position) < 1e-5f);
        // To keep the world scale of 1 under a parent scaled by 0.8, the local scale becomes 1 /
        // 0.8 = 1.25.
        Assert.Equal(1.25f, kept.Transform.LocalScale.X, 4);

        var taken = new GameObject("taken");
        taken.Transform.LocalPosition = new Vector3(3, 2, 1);
        taken.Transform.SetParent(board.Transform, worldPositionStays: false);
        // Here the local values stay and the parent is applied to them: 1 + 3 * 0.8 = 3.4 on X.
        Assert.True(Vector3.Distance(new Vector3(3.4f, 2, 1), taken.Transform.Position) < 1e-5f);

        // kept is already a child of board, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => board.Transform.SetParent(kept.Transform));
    }

    [Fact]
    public void Active_in_hierarchy_follows_ancestors()
    {
        _ = new EngineFixture();
        var a = new GameObject("a");
        var b = a.CreateChild("b");
        a.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void A_box_collider_is_hit_along_the_ray_and_missed_beside_it()
    {
        _ = new EngineFixture();
        var o = new GameObject("o");
        o.Transform.Position = new Vector3(0, 0, 5);
        var box = o.AddComponent<BoxCollider>();
        // The collider has its default size of 1, so the near face is at 5 - 0.5 = 4.5. The result
        // is the distance along the ray, or null for a miss.
        Assert.Equal(4.5f, box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ))!.Value, 4);
        // 0.6 lies just outside the half width of 0.5; the next ray points away from the box, and
        // a box behind the origin is no hit.
        Assert.Null(box.Raycast(new Ray(new Vector3(0.6f, 0, 0), Vector3.UnitZ)));
        Assert.Null(box.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)));
    }

    [Fact]
    public void Mesh_normals_face_the_clockwise_front_and_bounds_cover_the_vertices()
    {
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
        };
        // Winding decides the side: for 0, 2, 1 the cross product of the first two edges, (2, 0,
        // 2) and (2, 0, 0), is (0, 4, 0), so the normal points up.
        m.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        m.RecalculateNormals();
        m.RecalculateBounds();
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Bounds(new Vector3(-1, 0, -1), new Vector3(1, 0, 1)), m.Bounds);
        // There are four vertices, so index 9 is out of range, and the assignment itself rejects
        // it.
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1, 9 });
    }

    [Fact]
    public void Seeded_random_repeats_and_stays_in_range()
    {
        var a = new Vantor.Engine.Services.SeededRandom(42);
        var b = new Vantor.Engine.Services.SeededRandom(42);
        // ToArray fixes the numbers; a lazy query would draw new ones from the generator whenever
        // it is read again.
        var xs = Enumerable.Range(0, 1000).Select(_ => a.Range(3, 9)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 1000).Select(_ => b.Range(3, 9)));
        Assert.All(xs, x => Assert.InRange(x, 3, 8));
        // The upper bound is exclusive: 3 to 8 makes six values, and all of them turn up in 1000
        // draws. An empty range, as in the next line, returns its lower bound.
        Assert.Equal(6, xs.Distinct().Count());
        Assert.Equal(5, a.Range(5, 5));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => a.Value()), v => Assert.InRange(v, 0f, 1f));
    }
}
