/*
 * Keeps property values for one shader in three dictionaries, for colours, textures and floats,
 * keyed by case-sensitive name. Color and MainTexture read and write two of those entries under
 * the names fixed in ShaderContract. The property setters report changes through TouchWorld on the
 * scene that was ambient at construction, or else on the one ambient at the call; with neither,
 * the value is stored silently.
 */
namespace Vantor.Engine;

/// <summary>A shader with named colour, texture and number properties.</summary>
public sealed class Material
{
    public const string ColorProperty = ShaderContract.Color;
    public const string MainTextureProperty = ShaderContract.MainTex;

    private static long nextId;
    // The scene it was made in counts its changes.
    private readonly Scene? owner = Scene.Ambient;
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(Shader shader, string name = "material")
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name;
    }

    public Material(string shaderName, string name = "material")
        : this(Shader.Find(shaderName), name)
    {
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
        : this(source.Shader, source.Name)
    {
        // Entries go straight into the new dictionaries, bypassing the setters, so copying touches
        // no world. Texture references are shared, while later sets on either material leave the
        // other alone.
        foreach (var kv in source.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        foreach (var kv in source.textures)
        {
            textures[kv.Key] = kv.Value;
        }

        foreach (var kv in source.floats)
        {
            floats[kv.Key] = kv.Value;
        }

        RenderOrder = source.RenderOrder;
    }

    /// <summary>
    /// The atomic increment gives materials distinct ids even when threads create them at once; the
    /// first gets 1.
    /// </summary>
    public long Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }
    public Shader Shader { get; }
    public string ShaderName => Shader.Name;

    /// <summary>Among things at one place, higher orders draw later (on top).</summary>
    public int RenderOrder { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    public bool HasProperty(string name) => colors.ContainsKey(name) || textures.ContainsKey(name) || floats.ContainsKey(name);

    /// <summary>The colour of that property; white when never set.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        // A first set counts as a change even if it equals the default: white on a new material is
        // stored, makes HasProperty true and touches the world, while repeating it does nothing.
        if (!colors.TryGetValue(name, out var old) || old != value)
        {
            colors[name] = value;
            (owner ?? Scene.Ambient)?.Changes.TouchWorld();
        }
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? value)
    {
        // Null is stored like any value, so HasProperty is then true although GetTexture returns
        // null.
        if (!textures.TryGetValue(name, out var old) || old != value)
        {
            textures[name] = value;
            (owner ?? Scene.Ambient)?.Changes.TouchWorld();
        }
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        // No comparison with the old value here: setting the same number again still touches the
        // world.
        floats[name] = value;
        (owner ?? Scene.Ambient)?.Changes.TouchWorld();
    }

    public override string ToString() => $"{Name} ({Shader.Name})";
}
