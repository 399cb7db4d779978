using Vantor.Engine;

namespace Vantor.Game.Screens;

/// <summary>
/// Where the keyboard focus of a panel starts: each time the panel is shown, its focus scope
/// focuses the button <see cref="first"/> names (none leaves the scope without focus).
/// </summary>
public sealed class PanelFocus : Behaviour
{
    public FocusScope scope = null!;
    public Func<UIButton?> first = () => null;

    public override void OnEnable() => Apply();

    // The panel may be shown before its buttons were built.
    public override void Start()
    {
        if (scope.Focused is null)
        {
            Apply();
        }
    }

    /// <summary>Focuses the first button again (and scrolls it into view).</summary>
    public void Apply()
    {
        if (scope is null)
        {
            return;
        }

        scope.Focus(null);
        scope.Focus(first());
    }
}
