namespace Vantor.Engine;

/// <summary>Draws the object's mesh with a material; can be switched off.</summary>
public sealed class MeshRenderer : Component
{
    private bool enabled = true;
    private Material? material;
    private Color tint = Color.White;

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

    /// <summary>
    /// Multiplies the material's colour for this renderer alone (white leaves it as it is), so
    /// renderers sharing a material can be shaded or faded one by one; an alpha below 1 draws the
    /// mesh see-through.
    /// </summary>
    public Color Tint
    {
        get => tint;
        set => Changes.SetWorld(ref tint, value);
    }

    /// <summary>The material's colour under the tint.</summary>
    public static Color Tinted(Color color, Color tint) =>
        new(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
}
