using System.Numerics;

namespace Vantor.Engine;

/// <summary>A scene object template: cloning calls the factory and places the result.</summary>
public sealed class Template
{
    private readonly Func<GameObject> factory;

    public Template(string name, Func<GameObject> factory)
    {
        Name = name;
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public string Name { get; }

    public GameObject Clone(Vector3 position, Quaternion rotation)
    {
        var made = factory() ?? throw new InvalidOperationException($"Template '{Name}' returned no object: its factory must return a new GameObject.");
        made.Transform.Position = position;
        made.Transform.Rotation = rotation;
        return made;
    }

    /// <summary>Clones and checks that the clone carries a <typeparamref name="T"/>.</summary>
    public T Clone<T>(Vector3 position, Quaternion rotation)
        where T : Component
    {
        var made = Clone(position, rotation);
        return made.GetComponent<T>() ?? throw new InvalidOperationException(
            $"Template '{Name}' made an object without a {typeof(T).Name}: add it in the template's factory.");
    }
}
