namespace Vantor.Engine;

/// <summary>Holds the mesh an object is drawn with.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => Changes.SetWorld(ref sharedMesh, value);
    }
}
