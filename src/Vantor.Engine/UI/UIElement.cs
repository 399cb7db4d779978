namespace Vantor.Engine;

/// <summary>A drawn UI element: a rectangle (from its RectTransform) that may take pointer input.</summary>
public abstract class UIElement : Component
{
    private bool raycastTarget = true;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    /// <summary>Takes pointer input and blocks what lies behind it.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}
