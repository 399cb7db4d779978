namespace Vantor.Engine;

/// <summary>Draws the object's mesh with a material; can be switched off.</summary>
public sealed class MeshRenderer : Component
{
    private bool enabled = true;
    private Material? material;

    public bool Enabled
    {
        get => enabled;
        set => Changes.SetWorld(ref enabled, value);
    }

    public Material? Material
    {
        get => material;
        set => Changes.SetWorld(ref material, value);
    }
}
