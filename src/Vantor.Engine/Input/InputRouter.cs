using System.Numerics;

namespace Vantor.Engine;

/// <summary>
/// The one way in for the pointer and the keys. The host queues events (the pointer in canvas
/// units); they are dispatched at the start of the next frame, keys after the pointer.
/// Every handler returns whether it took the event; the first that does ends its dispatch.
/// The pointer goes to the UI first (topmost shown element that takes input; it blocks what
/// lies behind it, the board included), then along a ray from the main camera to the nearest
/// collider; the hit object's behaviours get it in order, then, if none took it, those of the
/// next object up that has any (not past the canvas). A press captures the pointer until
/// release; a tap needs the release over the pressed target and no drag beyond the drag
/// threshold. A key goes to the UI's behaviours front-most first (reverse draw order, children
/// before their parent), skipping switched-off and non-interactable subtrees, then to every
/// other behaviour in creation order.
/// </summary>
public sealed class InputRouter
{
    private readonly Scene scene;
    private readonly Queue<PointerEvent> pending = new();
    private readonly Queue<Key> keys = new();
    private readonly List<Behaviour> keyTargets = new();
    private GameObject? pressed;
    private ScrollView? pressedScroll;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private bool dragging;
    private GameObject? hovered;
    private bool focusVisible;

    internal InputRouter(Scene scene) => this.scene = scene;

    public bool HasPending => pending.Count > 0 || keys.Count > 0;

    /// <summary>True while the keyboard was used last: the focused button shows its ring. A pointer move or press clears it.</summary>
    public bool FocusVisible
    {
        get => focusVisible;
        set => scene.Changes.SetUi(ref focusVisible, value);
    }

    /// <summary>Raised when the pointer is moved or pressed (a sign the player left the keyboard).</summary>
    public event Action? PointerUsed;

    public bool IsPressed => pressed is not null || pressedScroll is not null;

    /// <summary>True once the held pointer has moved past the drag threshold: its release will tap nothing.</summary>
    public bool IsDragging => dragging && IsPressed;
    public Vector2 Position => lastPosition;

    public void PointerDown(Vector2 canvasPosition) => pending.Enqueue(new PointerEvent(PointerKind.Down, canvasPosition, 0));
    public void PointerMove(Vector2 canvasPosition) => pending.Enqueue(new PointerEvent(PointerKind.Move, canvasPosition, 0));
    public void PointerUp(Vector2 canvasPosition) => pending.Enqueue(new PointerEvent(PointerKind.Up, canvasPosition, 0));
    public void Wheel(Vector2 canvasPosition, float notches) => pending.Enqueue(new PointerEvent(PointerKind.Wheel, canvasPosition, notches));

    /// <summary>A key press, dispatched in the next frame after the pointer events (see <see cref="Behaviour.OnKeyDown"/>).</summary>
    public void KeyDown(Key key) => keys.Enqueue(key);

    /// <summary>A press and release at one place, as a quick tap.</summary>
    public void Tap(Vector2 canvasPosition)
    {
        PointerDown(canvasPosition);
        PointerUp(canvasPosition);
    }

    /// <summary>The object a pointer at this place would press: a UI element, else a collider's object.</summary>
    public GameObject? HitTest(Vector2 canvasPosition, out bool isUi)
    {
        var ui = HitUi(canvasPosition);
        if (ui is not null)
        {
            isUi = true;
            return ui;
        }

        isUi = false;
        return HitScene(canvasPosition);
    }

    internal void Dispatch()
    {
        while (pending.Count > 0)
        {
            var e = pending.Dequeue();
            switch (e.Kind)
            {
                case PointerKind.Down:
                    Down(e.Position);
                    break;
                case PointerKind.Move:
                    Move(e.Position);
                    break;
                case PointerKind.Up:
                    Up(e.Position);
                    break;
                case PointerKind.Wheel:
                    WheelAt(e.Position, e.Amount);
                    break;
            }
        }

        while (keys.Count > 0)
        {
            SendKey(keys.Dequeue());
        }
    }

    internal void SendKey(Key key)
    {
        keyTargets.Clear();
        if (scene.Canvas is { } canvas)
        {
            var nodes = canvas.Tree.Refresh();
            for (var i = nodes.Count - 1; i >= 0; i--)
            {
                if (!nodes[i].Interactable)
                {
                    continue;
                }

                var components = nodes[i].Object.Components;
                for (var k = 0; k < components.Count; k++)
                {
                    if (components[k] is Behaviour b)
                    {
                        keyTargets.Add(b);
                    }
                }
            }
        }

        var behaviours = scene.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.IsActiveAndEnabled && !IsInUi(b.GameObject))
            {
                keyTargets.Add(b);
            }
        }

        foreach (var b in keyTargets)
        {
            if (b.IsActiveAndEnabled && b.OnKeyDown(key))
            {
                break;
            }
        }

        keyTargets.Clear();
    }

    private bool IsInUi(GameObject o)
    {
        if (scene.Canvas is not { } canvas)
        {
            return false;
        }

        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t == canvas.Transform)
            {
                return true;
            }
        }

        return false;
    }

    internal void ObjectHidden()
    {
        if (pressed is not null && !pressed.ActiveInHierarchy)
        {
            pressed = null;
        }

        if (hovered is not null && !hovered.ActiveInHierarchy)
        {
            hovered = null;
        }
    }

    private void Down(Vector2 p)
    {
        FocusVisible = false;
        PointerUsed?.Invoke();
        lastPosition = p;
        pressPosition = p;
        dragging = false;
        var target = HitTest(p, out var isUi);
        pressedScroll = isUi ? target?.GetComponentInParent<ScrollView>() : null;
        pressed = target is null ? null : HandlerOf(target);
        SetHover(target);
        if (pressed is not null)
        {
            Send(pressed, static b => b.OnPointerDown());
        }
    }

    private void Move(Vector2 p)
    {
        FocusVisible = false;
        PointerUsed?.Invoke();
        var delta = p - lastPosition;
        lastPosition = p;
        if (IsPressed)
        {
            if (!dragging && Vector2.Distance(p, pressPosition) * (scene.Canvas?.ScaleFactor ?? 1f) >= scene.PixelDragThreshold)
            {
                dragging = true;
                if (pressedScroll is not null && pressed is not null)
                {
                    Send(pressed, static b => b.OnPointerUp());
                    pressed = null;
                }
            }

            if (dragging && pressedScroll is not null)
            {
                pressedScroll.Drag(delta.Y);
            }
        }

        var target = HitTest(p, out var isUi);
        SetHover(target);
    }

    private void Up(Vector2 p)
    {
        lastPosition = p;
        var was = pressed;
        pressed = null;
        pressedScroll = null;
        if (was is null)
        {
            return;
        }

        Send(was, static b => b.OnPointerUp());
        if (dragging || !was.ActiveInHierarchy)
        {
            return;
        }

        var now = HitTest(p, out _);
        if (now is not null && HandlerOf(now) == was)
        {
            Send(was, static b => b.OnPointerClick());
        }
    }

    private void WheelAt(Vector2 p, float notches)
    {
        var target = HitUi(p);
        target?.GetComponentInParent<ScrollView>()?.Wheel(notches);
    }

    private void SetHover(GameObject? target)
    {
        if (target == hovered)
        {
            return;
        }

        var old = hovered;
        hovered = target;
        if (old is not null && old.ActiveInHierarchy)
        {
            Send(old, static b => b.OnPointerExit());
        }

        if (target is not null)
        {
            Send(target, static b => b.OnPointerEnter());
        }
    }

    /// <summary>The nearest object, from the hit one up, that has a behaviour; else the hit object (which just blocks).</summary>
    private static GameObject HandlerOf(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Behaviour>() is not null)
            {
                return t.GameObject;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return hit;
    }

    private static bool Send(GameObject target, Func<Behaviour, bool> call)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            // Index loop: a handler may add components (they join at the end).
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && b.IsActiveAndEnabled && call(b))
                {
                    return true;
                }
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return false;
    }

    private GameObject? HitUi(Vector2 p)
    {
        var canvas = scene.Canvas;
        if (canvas is null || !canvas.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var i = canvas.Tree.Hit(p);
        return i < 0 ? null : canvas.Tree.Nodes[i].Object;
    }

    private GameObject? HitScene(Vector2 p)
    {
        var cam = scene.MainCamera;
        var canvas = scene.Canvas;
        if (cam is null || !cam.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var size = canvas?.LogicalSize ?? Vector2.One;
        var ray = cam.ViewportPointToRay(new Vector2(p.X / size.X, p.Y / size.Y));
        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Cast(roots[i].Transform, ray, ref best, ref bestDistance);
        }

        return best;
    }

    // Shown objects only: a hidden object's subtree is skipped whole.
    private static void Cast(Transform t, Ray ray, ref GameObject? best, ref float bestDistance)
    {
        var o = t.GameObject;
        if (!o.ActiveSelf)
        {
            return;
        }

        if (o.GetComponent<BoxCollider>() is { Enabled: true } box && box.Raycast(ray) is { } d && d < bestDistance)
        {
            bestDistance = d;
            best = o;
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Cast(children[i], ray, ref best, ref bestDistance);
        }
    }

    private enum PointerKind
    {
        Down,
        Move,
        Up,
        Wheel,
    }

    private readonly record struct PointerEvent(PointerKind Kind, Vector2 Position, float Amount);
}
