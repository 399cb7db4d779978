namespace Vantor.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject =>
        gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached: create it with GameObject.AddComponent<{GetType().Name}>().");

    public Transform Transform => GameObject.Transform;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>The change count of the scene this is attached to.</summary>
    internal ChangeTracker Changes => gameObject?.Scene.Changes ?? ChangeTracker.Unattached;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Called once right after the component is attached.</summary>
    internal virtual void OnAttached()
    {
    }
}
