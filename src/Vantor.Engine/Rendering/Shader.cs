namespace Vantor.Engine;

/// <summary>A shader known by name; the host maps the name to a program of its own.</summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The shader of that name (shaders are plain names; each name gives one instance).</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Known)
        {
            if (!Known.TryGetValue(name, out var s))
            {
                s = new Shader(name);
                Known[name] = s;
            }

            return s;
        }
    }

    public override string ToString() => Name;
}
