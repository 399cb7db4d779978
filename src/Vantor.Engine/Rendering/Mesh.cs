using System.Numerics;

namespace Vantor.Engine;

/// <summary>Triangle mesh data. The host uploads it once per <see cref="Version"/>.</summary>
public sealed class Mesh
{
    private static long nextId;
    // The scene it was made in counts its changes.
    private readonly Scene? owner = Scene.Ambient;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();
    private Vector3[] normals = Array.Empty<Vector3>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public long Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Grows on every change of the data.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? Array.Empty<Vector2>();
            Changed();
        }
    }

    /// <summary>Three vertex indices per triangle, in drawing order (clockwise seen from the front).</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': the triangle list has {t.Length} indices, not a multiple of 3.");
            }

            foreach (var i in t)
            {
                if (i < 0 || i >= vertices.Length)
                {
                    throw new ArgumentException($"Mesh '{Name}': triangle index {i} is outside the {vertices.Length} vertices; set Vertices first.");
                }
            }

            triangles = t;
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? Array.Empty<Vector3>();
            Changed();
        }
    }

    public int TriangleCount => triangles.Length / 3;

    public void RecalculateBounds()
    {
        Bounds = Bounds.FromPoints(vertices);
        Changed();
    }

    /// <summary>
    /// Vertex normals from the triangles they belong to (area-weighted). Triangles run clockwise
    /// seen from the front in this left-handed world, so the front normal is (b − a) × (c − a).
    /// </summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += face;
            n[triangles[i + 1]] += face;
            n[triangles[i + 2]] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        normals = n;
        Changed();
    }

    private void Changed()
    {
        Version++;
        (owner ?? Scene.Ambient)?.Changes.TouchWorld();
    }
}
