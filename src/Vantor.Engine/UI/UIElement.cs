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
        set => Changes.SetUi(ref raycastTarget, value);
    }

    /// <summary>
    /// While false the element's object is switched off in the UI: none of its elements nor any
    /// of its children are drawn, hit or sent keys. The object stays shown, so its behaviours
    /// and routines run on.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set => Changes.SetUi(ref enabled, value);
    }

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}
