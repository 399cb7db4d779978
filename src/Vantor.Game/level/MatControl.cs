using Vantor.Engine;

namespace Vantor.Game.Level;

/// <summary>
/// The tile picture materials: one list of spare materials per animal value, one shader,
/// two picture sets. A material taken out always shows its animal in the requested set.
/// </summary>
public static class MatControl
{

    private static readonly SceneLocal<List<Material>[]?> pools = new();
    private static readonly SceneLocal<Texture[]?> set1 = new();
    private static readonly SceneLocal<Texture[]?> set2 = new();
    private static readonly SceneLocal<Shader?> shader = new();

    /// <summary>Spare materials per animal value; empty until <see cref="SetListMat"/>.</summary>
    public static List<Material>[] materials
    {
        get => pools.Value ?? [];
        set => pools.Value = value;
    }

    public static Texture[] textures1
    {
        get => set1.Value ?? [];
        set => set1.Value = value;
    }

    public static Texture[] textures2
    {
        get => set2.Value ?? [];
        set => set2.Value = value;
    }

    public static Shader? myShader
    {
        get => shader.Value;
        set => shader.Value = value;
    }

    /// <summary>Stores both picture sets and makes one empty pool per picture of set 1.</summary>
    public static void SetListMat(Texture[] textures1x, Texture[] textures2x)
    {
        textures1 = textures1x;
        textures2 = textures2x;
        materials = new List<Material>[textures1x.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = new List<Material>();
        }

        myShader = Shader.Find(ShaderContract.TextureAlpha);
    }

    /// <summary>A material showing animal <paramref name="number"/> from set 1 or set 2.</summary>
    public static Material GetMat(int number, bool isType1)
    {
        var list = materials[number];
        if (list.Count == 0)
        {
            return CreateMat(number, isType1);
        }

        var mat = list[0];
        list.RemoveAt(0);
        SetTexture(mat, number, isType1);
        return mat;
    }

    /// <summary>Gives a material back to the pool of animal <paramref name="number"/>.</summary>
    public static void SetMat(Material mat, int number)
    {
        if (number < 0 || number >= materials.Length)
        {
            return;
        }

        materials[number].Add(mat);
    }

    /// <summary>Binds picture <paramref name="number"/> of set 1 or set 2 as the main texture.</summary>
    public static void SetTexture(Material mat, int number, bool isType1)
    {
        var texture = isType1 ? textures1[number] : textures2[number];
        mat.SetTexture(Material.MainTextureProperty, texture);
    }

    private static Material CreateMat(int number, bool isType1)
    {
        var mat = new Material(myShader ?? Shader.Find(ShaderContract.TextureAlpha), "animal " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetTexture(mat, number, isType1);
        return mat;
    }
}
