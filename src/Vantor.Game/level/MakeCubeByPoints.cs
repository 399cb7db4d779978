using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Level;

/// <summary>Builds the shared tile meshes once: the cube, the picture square and the top plate rectangle.</summary>
public class MakeCubeByPoints : Behaviour
{
    // Set with the scene.
    public float x = 1f;
    public float y = 1f;
    public float z = 1f;
    public float bgFX = 1f;
    public float bgFZ = 1f;
    public Vector3 x0;
    public Vector3 x1;
    public Vector3 x2;
    public Vector3 x3;
    public Vector3 x4;
    public Vector3 x5;
    public Vector3 x6;
    public Vector3 x7;

    // Run time.
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;
    public Vector3 p4;
    public Vector3 p5;
    public Vector3 p6;
    public Vector3 p7;
    public Mesh cubeMesh = null!;
    public Mesh faceMesh = null!;
    public Mesh faceMeshBg = null!;

    // Which corner each of the 36 vertices copies.
    private static readonly int[] CornerOfVertex =
    [
        0, 0, 0, 0,
        1, 1, 1, 1, 1, 1,
        2, 2, 2,
        3, 3, 3, 3, 3,
        4, 4, 4, 4, 4,
        5, 5, 5, 5,
        6, 6, 6, 6,
        7, 7, 7, 7, 7,
    ];

    // Twelve triangles, every vertex used once, so each face is shaded flat.
    private static readonly int[] CubeTriangles =
    [
        0, 4, 13,
        14, 5, 10,
        1, 23, 6,
        24, 27, 7,
        28, 31, 8,
        32, 11, 9,
        2, 18, 25,
        3, 15, 19,
        16, 12, 33,
        17, 34, 20,
        26, 21, 29,
        22, 35, 30,
    ];

    private static readonly int[] PlateTriangles = [0, 2, 1, 0, 3, 2];

    public void Preload() => MakeCube(GameObject, x0, x1, x2, x3, x4, x5, x6, x7);

    /// <summary>Builds the cube mesh from eight corners scaled by x, y, z. <paramref name="obj"/> is not used.</summary>
    public void MakeCube(GameObject? obj, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 c4, Vector3 c5, Vector3 c6, Vector3 c7)
    {
        var scale = new Vector3(x, y, z);
        p0 = c0 * scale;
        p1 = c1 * scale;
        p2 = c2 * scale;
        p3 = c3 * scale;
        p4 = c4 * scale;
        p5 = c5 * scale;
        p6 = c6 * scale;
        p7 = c7 * scale;
        Vector3[] corners = [p0, p1, p2, p3, p4, p5, p6, p7];
        var vertices = new Vector3[CornerOfVertex.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = corners[CornerOfVertex[i]];
        }

        var mesh = new Mesh("cube") { Vertices = vertices };
        mesh.Triangles = (int[])CubeTriangles.Clone();
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        cubeMesh = mesh;
    }

    /// <summary>Builds the top plate rectangle, then the picture square of side faceWidth. faceHeight is not used.</summary>
    public void CreateFaceMesh(float faceWidth, float faceHeight, float mainScale)
    {
        CreatMeshBg(mainScale);
        var a = faceWidth / 2f;
        faceMesh = Plate("face", a, a);
    }

    private void CreatMeshBg(float mainScale) =>
        faceMeshBg = Plate("faceBg", mainScale * bgFX / 2f, bgFZ / 2f);

    // A flat rectangle in y = 0 facing up, 2a wide along x and 2b deep along z.
    private static Mesh Plate(string name, float a, float b)
    {
        var mesh = new Mesh(name)
        {
            Vertices =
            [
                new Vector3(-a, 0f, -b),
                new Vector3(a, 0f, -b),
                new Vector3(a, 0f, b),
                new Vector3(-a, 0f, b),
            ],
            Uv = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)],
        };
        mesh.Triangles = (int[])PlateTriangles.Clone();
        return mesh;
    }
}
