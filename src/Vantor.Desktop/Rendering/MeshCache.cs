using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The engine's meshes on the GPU, uploaded once per mesh and version. Triangles are uploaded with
/// their last two indices swapped (see <see cref="GlSpace"/>); texture coordinates missing from a
/// mesh are uploaded as zeros.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<long, Entry> meshes = new();

    public int Count => meshes.Count;

    /// <summary>The uploaded mesh, or null for one with nothing to draw.</summary>
    public Raylib_cs.Mesh? Get(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var entry) && entry.Version == mesh.Version)
        {
            return entry.Mesh;
        }

        if (entry.Mesh is { } old)
        {
            Raylib.UnloadMesh(old);
        }

        var uploaded = Upload(mesh);
        meshes[mesh.Id] = new Entry(mesh.Version, uploaded);
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            if (entry.Mesh is { } m)
            {
                Raylib.UnloadMesh(m);
            }
        }

        meshes.Clear();
    }

    private static Raylib_cs.Mesh? Upload(Engine.Mesh source)
    {
        var vertices = source.Vertices;
        var triangles = source.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3 || vertices.Length > ushort.MaxValue + 1)
        {
            return null;
        }

        var mesh = new Raylib_cs.Mesh(vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var uvSource = source.Uv;
        for (var i = 0; i < vertices.Length; i++)
        {
            v[i] = vertices[i];
            uv[i] = i < uvSource.Length ? uvSource[i] : Vector2.Zero;
        }

        var idx = mesh.IndicesAs<ushort>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            idx[t] = (ushort)triangles[t];
            idx[t + 1] = (ushort)triangles[t + 2];
            idx[t + 2] = (ushort)triangles[t + 1];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private readonly record struct Entry(int Version, Raylib_cs.Mesh? Mesh);
}
