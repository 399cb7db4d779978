namespace Vantor.Engine;

/// <summary>A drawn UI element: a rectangle (from its RectTransform) that may take pointer input.</summary>
public abstract class UIElement : Component
{
    private bool raycastTarget = true;
    private bool enabled = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    /// <summary>Takes pointer input and blocks what lies behind it.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>
    /// While off, this element is neither drawn nor hit; its object, its children and their
    /// routines are untouched (a fade image is switched off between fades this way).
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set => ChangeTracker.Set(ref enabled, value);
    }

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}
