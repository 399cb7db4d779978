using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Level;

/// <summary>A rectangle whose texture repeats once per unit of width, centred; built before its first frame.</summary>
public class QuadUV : Behaviour
{
    public float width = 1f;
    public float height = 1f;

    public override void Start()
    {
        var filter = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = CreateMesh(width, height);
    }

    /// <summary>A w × h rectangle in z = 0 facing −z; u runs from l to l + w with l = (w − 1) × −0.5.</summary>
    public static Mesh CreateMesh(float w, float h)
    {
        var l = (w - 1f) * -0.5f;
        var mesh = new Mesh("quadUV")
        {
            Vertices =
            [
                new Vector3(-w / 2f, -h / 2f, 0f),
                new Vector3(w / 2f, -h / 2f, 0f),
                new Vector3(w / 2f, h / 2f, 0f),
                new Vector3(-w / 2f, h / 2f, 0f),
            ],
            Uv = [new Vector2(l, 0f), new Vector2(l + w, 0f), new Vector2(l + w, 1f), new Vector2(l, 1f)],
        };
        mesh.Triangles = [0, 2, 1, 0, 3, 2];
        return mesh;
    }
}
