using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// Keyboard focus for a panel: put on the panel's root. The front-most shown, enabled and
/// interactable scope owns the focus; its focusable buttons (not those of a scope nested in it)
/// take it in tree order. Tab and Shift+Tab cycle them, the arrows move to the nearest button
/// that way (when <see cref="ArrowsNavigate"/>), Enter and Space click the focused one. Every key
/// acts at once, from the focus the panel started with, and shows the ring; only a focus the keys
/// moved and the pointer then hid is shown again by Enter or Space before they click. The keys it
/// uses are consumed. The focus is drawn while the keyboard was used last.
/// </summary>
public sealed class FocusScope : Behaviour
{
    private readonly List<UIButton> buttons = new();
    private readonly List<Rect> rects = new();

    /// <summary>False leaves the arrows to what lies behind (the board under the HUD); an arrow then drops the focus.</summary>
    public bool ArrowsNavigate { get; set; } = true;

    public UIButton? Focused { get; private set; }

    /// <summary>
    /// True while the focus is where the panel put it (<see cref="Focus"/>) and no key has moved it:
    /// Enter and Space click it even while its ring is hidden.
    /// </summary>
    public bool AtStart { get; private set; }

    /// <summary>Gives a button the focus (null clears it) and scrolls it into view. The ring shows once the keyboard is used.</summary>
    public void Focus(UIButton? button)
    {
        AtStart = true;
        Put(button);
    }

    /// <summary>Moves the focus as a key does: the ring shows on the button.</summary>
    public void Move(UIButton button)
    {
        AtStart = false;
        Put(button);
        GameObject.Scene.Input.FocusVisible = true;
    }

    private void Put(UIButton? button)
    {
        if (Focused == button)
        {
            return;
        }

        Focused = button;
        Changes.TouchUi();
        if (button is not null)
        {
            for (var t = button.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<ScrollView>() is { } view)
                {
                    view.ScrollIntoView(button.GameObject.GetComponent<RectTransform>()!);
                }

                if (t == Transform)
                {
                    break;
                }
            }
        }
    }

    /// <summary>The scope that owns the focus in the scene's UI, or null.</summary>
    public static FocusScope? Current(Scene scene)
    {
        if (scene.Canvas is not { } canvas)
        {
            return null;
        }

        var nodes = canvas.Tree.Refresh();
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            if (nodes[i].Interactable && nodes[i].Object.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } scope)
            {
                return scope;
            }
        }

        return null;
    }

    /// <summary>The focused button's node when its ring is to be drawn: keyboard used last and the button shown.</summary>
    public static bool RingTarget(Scene scene, out UiNode node)
    {
        node = default;
        if (!scene.Input.FocusVisible || scene.Canvas is not { } canvas || Current(scene)?.Focused is not { } button)
        {
            return false;
        }

        var i = canvas.Tree.IndexOf(button.GameObject);
        if (i < 0 || !button.IsActiveAndEnabled || canvas.Tree.Nodes[i].Culled)
        {
            return false;
        }

        node = canvas.Tree.Nodes[i];
        return true;
    }

    /// <summary>True when the behaviour is under the scope that owns the focus, or when no scope is shown.</summary>
    internal static bool IsInFocusedScope(Behaviour b)
    {
        var current = Current(b.GameObject.Scene);
        return current is null || b.GameObject.GetComponentInParent<FocusScope>() == current;
    }

    public override bool OnKeyDown(Key key)
    {
        if (Current(GameObject.Scene) != this)
        {
            return false;
        }

        Collect();
        var at = Focused is null ? -1 : buttons.IndexOf(Focused);
        var input = GameObject.Scene.Input;
        switch (key)
        {
            case Key.Tab:
            case Key.BackTab:
                if (buttons.Count > 0)
                {
                    var step = key == Key.Tab ? 1 : -1;
                    var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
                    Move(buttons[next]);
                }

                return true;
            case Key.Up:
            case Key.Down:
            case Key.Left:
            case Key.Right:
                if (!ArrowsNavigate)
                {
                    Focus(null);
                    return false;
                }

                if (buttons.Count > 0)
                {
                    Move(at < 0 ? buttons[0] : Nearest(at, Direction(key)));
                }

                return true;
            case Key.Enter:
            case Key.Space:
                if (at >= 0 && (input.FocusVisible || AtStart))
                {
                    input.FocusVisible = true;
                    buttons[at].Click();
                    return true;
                }

                if (!ArrowsNavigate)
                {
                    return false;
                }

                // No focus yet, or one the keys moved and the pointer hid: a click would be blind.
                if (buttons.Count > 0)
                {
                    Move(at < 0 ? buttons[0] : buttons[at]);
                }

                return true;
            default:
                return false;
        }
    }

    private static Vector2 Direction(Key key) => key switch
    {
        Key.Up => new Vector2(0, 1),
        Key.Down => new Vector2(0, -1),
        Key.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    // The closest button whose centre lies that way, straight lines preferred (a button beside the
    // line that overlaps the focused one's span counts as on it; then the nearer centre line wins);
    // the focused one when none does.
    private UIButton Nearest(int from, Vector2 dir)
    {
        var c = rects[from].Center;
        var side = new Vector2(MathF.Abs(dir.Y), MathF.Abs(dir.X));
        var best = from;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < buttons.Count; i++)
        {
            var d = rects[i].Center - c;
            var along = Vector2.Dot(d, dir);
            if (i == from || along <= 0.5f)
            {
                continue;
            }

            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var halves = Vector2.Dot((rects[from].Size + rects[i].Size) / 2, side);
            var gap = MathF.Max(0, across - halves);
            var score = along + (2 * gap) + (0.001f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return buttons[best];
    }

    // The buttons that can take the focus now, in tree order, with their bounds.
    private void Collect()
    {
        buttons.Clear();
        rects.Clear();
        var tree = GameObject.Scene.Canvas!.Tree;
        var nodes = tree.Refresh();
        var self = tree.IndexOf(GameObject);
        if (self < 0)
        {
            return;
        }

        for (var i = self + 1; i < nodes[self].End; i++)
        {
            var n = nodes[i];
            if (n.Object.GetComponent<FocusScope>() is not null)
            {
                i = n.End - 1;
                continue;
            }

            if (n.Interactable && n.RectTransform is not null
                && n.Object.GetComponent<UIButton>() is { IsActiveAndEnabled: true, Focusable: true, Interactable: true } b)
            {
                buttons.Add(b);
                rects.Add(n.Bounds);
            }
        }
    }
}
