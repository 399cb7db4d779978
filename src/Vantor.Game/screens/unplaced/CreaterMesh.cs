using System.Numerics;
using Vantor.Engine;

namespace Vantor.Game.Screens.Unplaced;

/// <summary>A square showing one ninth of a picture, built for its own object at creation.</summary>
public class CreaterMesh : Behaviour
{
    /// <summary>Which ninth: 1 to 8 as laid out below, any other value the top-right ninth.</summary>
    public int part;

    public override void Awake()
    {
        var filter = GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = CreateMesh(0.33f, 0.33f, Offset(part));
    }

    /// <summary>The texture offset of a ninth; the steps are 0.33, not a third.</summary>
    public static Vector2 Offset(int part) => part switch
    {
        1 => new Vector2(0f, 0f),
        2 => new Vector2(0.33f, 0f),
        3 => new Vector2(0.66f, 0f),
        4 => new Vector2(0f, 0.33f),
        5 => new Vector2(0.33f, 0.33f),
        6 => new Vector2(0.66f, 0.33f),
        7 => new Vector2(0f, 0.66f),
        8 => new Vector2(0.33f, 0.66f),
        _ => new Vector2(0.66f, 0.66f),
    };

    // A square in z = 0 facing −z, width wide, showing uvWidth × uvWidth of the picture from uvOffset.
    internal static Mesh CreateMesh(float width, float uvWidth, Vector2 uvOffset)
    {
        var w = width / 2f;
        var s = uvWidth;
        var mesh = new Mesh("ninth")
        {
            Vertices = [new Vector3(-w, -w, 0f), new Vector3(-w, w, 0f), new Vector3(w, w, 0f), new Vector3(w, -w, 0f)],
            Uv = [uvOffset, uvOffset + new Vector2(0f, s), uvOffset + new Vector2(s, s), uvOffset + new Vector2(s, 0f)],
        };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}
