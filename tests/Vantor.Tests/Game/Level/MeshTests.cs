/*
 * Pins the generated geometry vertex by vertex: the tile cube, the flat plates on it, the ninths
 * of a picture and the rectangle with a repeating texture. MakeCubeByPoints builds its meshes when
 * a method is called, CreaterMesh as soon as it is added to an object, and QuadUV is read after
 * one scene step. Positions, texture coordinates and triangle order are all compared, because the
 * order decides which side of a face is the front.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens.Unplaced;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Level;

public class MeshTests
{
    public MeshTests() => _ = new EngineFixture();

    /// <summary>
    /// The three sizes scale the cube; bgFX and bgFZ shape the top plate and enter the numbers of
    /// the plate test.
    /// </summary>
    private static MakeCubeByPoints Maker(float x = 1f, float y = 1f, float z = 1f) =>
        new GameObject("maker").AddComponent(new MakeCubeByPoints { x = x, y = y, z = z, bgFX = 0.8f, bgFZ = 0.6f });

    private static void MakeUnitCube(MakeCubeByPoints maker)
    {
        var c = BoardSetup.CubeCorners;
        maker.MakeCube(null, c[0], c[1], c[2], c[3], c[4], c[5], c[6], c[7]);
    }

    [Fact]
    public void The_cube_has_36_unshared_vertices_in_12_triangles_over_the_given_corners()
    {
        // Three different sizes make swapped axes show up; the corners lie at half of each, so p0
        // is (-1, 0.25, -1.5).
        var maker = Maker(2f, 0.5f, 3f);
        MakeUnitCube(maker);
        var mesh = maker.cubeMesh;

        Assert.Equal(36, mesh.Vertices.Length);
        Assert.Equal(12, mesh.TriangleCount);
        // Sorted, the indices are 0 to 35 once each, so no two triangles share a vertex and each
        // can carry its own flat normal.
        Assert.Equal(Enumerable.Range(0, 36), mesh.Triangles.Order());
        Assert.Empty(mesh.Uv);

        // Triangle rows as corner numbers.
        Vector3[] p = [maker.p0, maker.p1, maker.p2, maker.p3, maker.p4, maker.p5, maker.p6, maker.p7];
        int[][] corners =
        [
            [0, 1, 3], [3, 1, 2], [0, 5, 1], [5, 6, 1], [6, 7, 1], [7, 2, 1],
            [0, 4, 5], [0, 3, 4], [3, 2, 7], [3, 7, 4], [5, 4, 6], [4, 7, 6],
        ];
        for (var t = 0; t < 12; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                // Corner k of triangle t is looked up through the index list, so the test fixes
                // the winding of the triangles but not the order in which vertices are stored.
                Assert.Equal(p[corners[t][k]], mesh.Vertices[mesh.Triangles[(3 * t) + k]]);
            }
        }

        Assert.Equal(new Vector3(-1f, 0.25f, -1.5f), maker.p0);
        Assert.Equal(new Vector3(1f, -0.25f, 1.5f), maker.p7);
    }

    [Fact]
    public void A_unit_cube_is_bounded_by_its_corners_and_every_face_is_shaded_flat_facing_out()
    {
        var maker = Maker();
        MakeUnitCube(maker);
        var mesh = maker.cubeMesh;

        Assert.Equal(new Vector3(-0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(0.5f), mesh.Bounds.Max);
        for (var t = 0; t < 12; t++)
        {
            var ids = mesh.Triangles.Skip(3 * t).Take(3).ToArray();
            // The cube is centred on the origin, so the vector to a triangle's centre points
            // outwards, and a normal that faces out has a positive dot product with it.
            var centre = (mesh.Vertices[ids[0]] + mesh.Vertices[ids[1]] + mesh.Vertices[ids[2]]) / 3f;
            var n = mesh.Normals[ids[0]];
            Assert.All(ids, i => Assert.Equal(n, mesh.Normals[i]));
            Assert.Equal(1f, n.Length(), 5);
            Assert.True(Vector3.Dot(n, centre) > 0f, $"triangle {t + 1} faces inwards");
        }
    }

    [Fact]
    public void Plates_lie_flat_facing_up_with_the_board_scale_built_into_their_size()
    {
        var maker = Maker();
        // With a main scale of 0.5 the top plate gets half sizes 0.5 × 0.8 / 2 = 0.2 and 0.6 / 2 =
        // 0.3. The 123 must leave no trace in either plate.
        maker.CreateFaceMesh(1f, 123f, 0.5f);

        var face = maker.faceMesh;
        Assert.Equal(
            new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
            face.Vertices);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, face.Uv);
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, face.Triangles);

        // Top plate: a = mainScale × bgFX / 2, b = bgFZ / 2.
        var bg = maker.faceMeshBg;
        Assert.Equal(new Vector3(-0.2f, 0, -0.3f), bg.Vertices[0]);
        Assert.Equal(new Vector3(0.2f, 0, 0.3f), bg.Vertices[2]);
        Assert.Equal(face.Uv, bg.Uv);
        Assert.Equal(face.Triangles, bg.Triangles);

        // Front side up: (b − a) × (c − a) of the first triangle points along +y.
        var v = bg.Vertices;
        // The edges are (0.4, 0, 0.6) and (0.4, 0, 0), so Y is 0.6 × 0.4 = 0.24; the opposite
        // winding would make it negative.
        Assert.True(Vector3.Cross(v[2] - v[0], v[1] - v[0]).Y > 0f);
    }

    /// <summary>
    /// Parts 1 to 9 run along u first, then v: part 6 has (6 - 1) % 3 = 2 and (6 - 1) / 3 = 1,
    /// hence (0.66, 0.33). Numbers outside that range, here 0 and 10, show the same ninth as part
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0.33f, 0f)]
    [InlineData(3, 0.66f, 0f)]
    [InlineData(4, 0f, 0.33f)]
    [InlineData(5, 0.33f, 0.33f)]
    [InlineData(6, 0.66f, 0.33f)]
    [InlineData(7, 0f, 0.66f)]
    [InlineData(8, 0.33f, 0.66f)]
    [InlineData(9, 0.66f, 0.66f)]
    [InlineData(0, 0.66f, 0.66f)]
    [InlineData(10, 0.66f, 0.66f)]
    public void A_picture_ninth_shows_its_part_of_the_picture(int part, float u, float v)
    {
        var o = new GameObject("ninth");
        o.AddComponent<MeshFilter>();
        // The part is set before the component is added, since the mesh is already read on the
        // next line without a scene step. The MeshFilter that receives it is added first.
        o.AddComponent(new CreaterMesh { part = part });
        var mesh = o.GetComponent<MeshFilter>()!.SharedMesh!;

        var w = 0.165f;
        Assert.Equal(new[] { new Vector3(-w, -w, 0), new Vector3(-w, w, 0), new Vector3(w, w, 0), new Vector3(w, -w, 0) }, mesh.Vertices);
        var o0 = new Vector2(u, v);
        Assert.Equal(new[] { o0, o0 + new Vector2(0, 0.33f), o0 + new Vector2(0.33f, 0.33f), o0 + new Vector2(0.33f, 0) }, mesh.Uv);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(3f, -1f, 2f)]
    [InlineData(4f, -1.5f, 2.5f)]
    public void A_repeating_rectangle_spans_one_u_per_unit_of_width_centred_on_half(float width, float uFrom, float uTo)
    {
        var o = new GameObject("quad");
        o.AddComponent<MeshFilter>();
        o.AddComponent(new QuadUV { width = width, height = 2f });
        // One step has to run before the mesh is read.
        Scene.Current.Step(EngineFixture.Frame);
        var mesh = o.GetComponent<MeshFilter>()!.SharedMesh!;

        var x = width / 2f;
        Assert.Equal(new[] { new Vector3(-x, -1, 0), new Vector3(x, -1, 0), new Vector3(x, 1, 0), new Vector3(-x, 1, 0) }, mesh.Vertices);
        // u runs from 0.5 - width / 2 to 0.5 + width / 2, so width 4 gives -1.5 to 2.5 and the
        // texture repeats four times. v stays 0 to 1 although the height is 2.
        Assert.Equal(new[] { new Vector2(uFrom, 0), new Vector2(uTo, 0), new Vector2(uTo, 1), new Vector2(uFrom, 1) }, mesh.Uv);
        Assert.Equal(new[] { 0, 2, 1, 0, 3, 2 }, mesh.Triangles);
    }
}
