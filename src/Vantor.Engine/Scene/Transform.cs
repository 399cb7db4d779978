using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Vectors are row vectors (System.Numerics): world = local × parent world.
/// The world is left-handed: x right, y up, z forward.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>Set once the object has a RectTransform: its placement shows only in the UI (the 3-D picture stays as it is).</summary>
    internal bool InUi { get; set; }
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => GameObject.Scene.Changes.Set(ref localPosition, value, InUi);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => GameObject.Scene.Changes.Set(ref localRotation, value, InUi);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => GameObject.Scene.Changes.Set(ref localScale, value, InUi);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World scale as the product of the local scales up the chain (ignores skew).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Attaches this transform under <paramref name="parent"/> (null: to the root). With
    /// <paramref name="worldPositionStays"/> the world placement is kept and the local values change.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent!.GameObject.Name}'.");
            }
        }

        var wasActive = GameObject.ActiveInHierarchy;
        var world = WorldMatrix;
        var worldScale = LossyScale;
        var worldRotation = Rotation;
        var worldPosition = Position;

        Parent?.children.Remove(this);
        GameObject.Scene.RemoveRoot(GameObject);
        Parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent.children.Add(this);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                localPosition = worldPosition;
                localRotation = worldRotation;
                localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
                var local = world * inverse;
                if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
                {
                    localScale = s;
                    localRotation = r;
                    localPosition = t;
                }
                else
                {
                    localPosition = Vector3.Transform(worldPosition, inverse);
                }
            }
        }

        Structure();
        GameObject.Scene.ActivationChanged(GameObject, wasActive);
    }

    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootIndex(GameObject) : Parent.children.IndexOf(this);

    /// <summary>Moves this among its siblings: later siblings are drawn on top and hit first.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        var list = Parent.children;
        var from = list.IndexOf(this);
        var to = Math.Clamp(index, 0, list.Count - 1);
        if (from == to)
        {
            return;
        }

        list.RemoveAt(from);
        list.Insert(to, this);
        Structure();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // Parent, order or visibility changed: UI objects change only the UI; anything else may
    // hold UI below it as well as 3-D objects.
    internal void Structure()
    {
        if (InUi)
        {
            GameObject.Scene.Changes.TouchUi();
        }
        else
        {
            GameObject.Scene.Changes.Touch();
        }
    }

    internal void CollectSubtree(List<GameObject> into)
    {
        into.Add(GameObject);
        foreach (var child in children)
        {
            child.CollectSubtree(into);
        }
    }
}
