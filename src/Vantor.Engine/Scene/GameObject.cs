/*
 * Ties a Transform, a visibility flag and a component list into one node that stays with the Scene
 * it was made in. The tree itself lives in Transform, so inherited visibility and the searches up
 * and down walk its Parent and Children. Visibility changes and new components go to the Scene,
 * which wakes or disables behaviours, and to its change counts, which tell the host to redraw.
 */
using System.Numerics;

namespace Vantor.Engine;

/// <summary>A node of the scene tree: a transform, a visibility and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private string name;

    public GameObject(string name)
        : this(name, Scene.Current)
    {
    }

    public GameObject(string name, Scene scene)
    {
        this.name = name;
        Scene = scene;
        Transform = new Transform(this);
        scene.AddRoot(this);
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public Scene Scene { get; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>Shows or hides the object and its children. Hiding ends the routines of their behaviours.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        // Read before the flag flips, because ActivationChanged compares it with the new state and
        // does nothing if they match, as under a hidden parent.
        var was = ActiveInHierarchy;
        activeSelf = value;
        Transform.Structure();
        Scene.ActivationChanged(this, was);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // Attach comes first because component.GameObject throws until the owner is set; listing
        // the component before OnAttached lets lookups made there find it.
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        // On a hidden object Awake waits until ActivationChanged wakes the behaviour.
        if (component is Behaviour behaviour && ActiveInHierarchy)
        {
            Scene.Wake(behaviour);
        }

        Scene.Changes.Touch();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Creates a child object at the given local position.</summary>
    public GameObject CreateChild(string childName, Vector3 localPosition = default)
    {
        var child = new GameObject(childName, Scene);
        // The constructor made the child a root; this moves it under the parent. Passing false
        // keeps its identity rotation and unit scale as local values, so it follows the parent's.
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public override string ToString() => name;
}
