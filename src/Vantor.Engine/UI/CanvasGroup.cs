namespace Vantor.Engine;

/// <summary>
/// Settings for an object and everything under it: <see cref="Alpha"/> multiplies the drawn
/// alpha of every element in the subtree (nested groups multiply); with <see cref="Interactable"/>
/// false the subtree takes no pointer and no keys.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    private bool interactable = true;

    public float Alpha
    {
        get => alpha;
        set => Changes.SetUi(ref alpha, Math.Clamp(value, 0f, 1f));
    }

    public bool Interactable
    {
        get => interactable;
        set => Changes.SetUi(ref interactable, value);
    }
}
