/*
 * Drives keys and pointer moves through a scene with a 1280×720 canvas and checks who receives
 * them. Small helpers build panels, buttons, listeners and a scrolling table; Keys sends input and
 * runs one frame, after which the tests read the focused button, the focus ring, the scroll offset
 * or the log. Listeners and button clicks write to one shared list, so its order shows the order
 * of delivery. The test framework makes a new instance for each case, so the fixture and log start
 * fresh.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class KeyFocusTests
{
    private readonly EngineFixture f = new();
    private readonly Canvas canvas;
    private readonly List<string> log = new();

    public KeyFocusTests()
    {
        canvas = new GameObject("canvas").AddComponent<Canvas>();
        f.Scene.Canvas = canvas;
        f.Scene.SetScreenSize(1280, 720);
    }

    /// <summary>
    /// Writes "name:key" for each key it is offered and answers with Consume, which decides whether
    /// the key travels on. Log is null until Listen sets it, so add listeners through that helper.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Log { get; set; } = null!;
        public bool Consume { get; set; }

        public override bool OnKeyDown(Key key)
        {
            Log.Add($"{GameObject.Name}:{key}");
            return Consume;
        }
    }

    /// <summary>
    /// Makes an image of the given size, placed relative to its parent's centre, with y pointing
    /// up. The image is added before the RectTransform is fetched, since no line here adds one
    /// explicitly.
    /// </summary>
    private static GameObject Ui(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<Image>();
        o.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), pos, size);
        return o;
    }

    private Listener Listen(GameObject o, bool consume)
    {
        var l = o.AddComponent<Listener>();
        l.Log = log;
        l.Consume = consume;
        return l;
    }

    private UIButton Button(string name, Transform parent, Vector2 pos)
    {
        var b = Ui(name, parent, pos, new Vector2(80, 40)).AddComponent<UIButton>();
        b.OnClick.Add(() => log.Add("click " + name));
        return b;
    }

    /// <summary>
    /// Sends the keys together, before a single frame, so several presses must be handled in turn
    /// within it: two Tabs move the focus two steps.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            f.Scene.Input.KeyDown(k);
        }

        f.Frames(1);
    }

    /// <summary>
    /// The board is made first and lies outside the canvas, so it comes last. Among the UI, a child
    /// precedes its parent and a later sibling an earlier one.
    /// </summary>
    [Fact]
    public void Keys_go_to_the_front_most_ui_first_then_to_the_rest_until_one_consumes_them()
    {
        var board = new GameObject("board");
        Listen(board, consume: true);
        var back = Ui("back", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        Listen(back, consume: false);
        var front = Ui("front", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        var frontListener = Listen(front, consume: false);
        var inFront = Ui("inFront", front.Transform, Vector2.Zero, new Vector2(50, 50));
        Listen(inFront, consume: false);

        Keys(Key.Up);
        Assert.Equal(new[] { "inFront:Up", "front:Up", "back:Up", "board:Up" }, log);

        log.Clear();
        // The child inFront still hears the key because it is asked before front; back and the
        // board no longer do.
        frontListener.Consume = true;
        Keys(Key.Up);
        Assert.Equal(new[] { "inFront:Up", "front:Up" }, log);

        // A panel that takes no input, or is switched off, is passed over.
        log.Clear();
        // The group on front silences its child inFront too. The front listener still consumes, so
        // the board would hear nothing if front were reached.
        front.AddComponent<CanvasGroup>().Interactable = false;
        // Switching off the image is enough to pass back over, though its listener stays enabled.
        back.GetComponent<Image>()!.Enabled = false;
        Keys(Key.Up);
        Assert.Equal(new[] { "board:Up" }, log);
    }

    /// <summary>
    /// The Tab order here is a, b, c. The button that is not interactable and the one not focusable
    /// are left out, and so is inNested: it belongs to the nested scope even while that scope is
    /// disabled.
    /// </summary>
    [Fact]
    public void Tab_cycles_the_focusable_buttons_of_the_front_most_scope_and_enter_clicks()
    {
        var behind = Ui("behind", canvas.Transform, Vector2.Zero, new Vector2(1000, 600));
        behind.AddComponent<FocusScope>();
        var hidden = Button("hiddenButton", behind.Transform, new Vector2(-300, 0));
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        var scope = panel.AddComponent<FocusScope>();
        var a = Button("a", panel.Transform, new Vector2(-200, 0));
        Button("off", panel.Transform, new Vector2(-100, 0)).Interactable = false;
        Button("skip", panel.Transform, new Vector2(0, 0)).Focusable = false;
        var b = Button("b", panel.Transform, new Vector2(100, 0));
        var nested = Ui("nested", panel.Transform, new Vector2(0, -150), new Vector2(200, 60));
        nested.AddComponent<FocusScope>().Enabled = false;
        Button("inNested", nested.Transform, Vector2.Zero);
        var c = Button("c", panel.Transform, new Vector2(200, 0));

        Keys(Key.Tab);
        Assert.Same(a, scope.Focused);
        Assert.True(FocusScope.RingTarget(f.Scene, out var ring));
        Assert.Equal(a.GameObject, ring.Object);
        // From a by way of b to c; the next Tab wraps round to a.
        Keys(Key.Tab, Key.Tab);
        Assert.Same(c, scope.Focused);
        Keys(Key.Tab);
        Assert.Same(a, scope.Focused);
        // Backwards from a: first wraps to c, then b.
        Keys(Key.BackTab, Key.BackTab);
        Assert.Same(b, scope.Focused);
        Keys(Key.Enter, Key.Space);
        Assert.Equal(new[] { "click b", "click b" }, log);
        Assert.Same(scope, FocusScope.Current(f.Scene));
        Assert.Null(behind.GetComponent<FocusScope>()!.Focused);

        // A focus the keys moved, then hidden by the pointer: Enter only brings the ring back
        // (the player cannot see which button it would press), the next Enter clicks.
        log.Clear();
        // The point lies outside both panels. Moving the pointer hides the ring but keeps b
        // focused.
        f.Scene.Input.PointerMove(new Vector2(10, 10));
        f.Frames(1);
        Assert.False(FocusScope.RingTarget(f.Scene, out _));
        Keys(Key.Enter);
        Assert.Empty(log);
        Assert.True(FocusScope.RingTarget(f.Scene, out _));
        Keys(Key.Enter);
        Assert.Equal(new[] { "click b" }, log);

        // Hiding the front panel hands the focus to the scope behind.
        panel.SetActive(false);
        // The scope behind had no focus yet, so Tab takes its first button.
        Keys(Key.Tab);
        Assert.Same(hidden, behind.GetComponent<FocusScope>()!.Focused);
    }

    /// <summary>
    /// Here the focus is set by code, not moved by keys, so Enter and Space click at once although
    /// no ring is shown.
    /// </summary>
    [Fact]
    public void The_first_key_acts_from_the_focus_the_panel_starts_with_even_with_its_ring_hidden()
    {
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        var scope = panel.AddComponent<FocusScope>();
        var a = Button("a", panel.Transform, new Vector2(-200, 0));
        var b = Button("b", panel.Transform, Vector2.Zero);
        var c = Button("c", panel.Transform, new Vector2(200, 0));
        var cases = new (Key Key, UIButton To, string? Click)[]
        {
            (Key.Enter, b, "click b"), (Key.Space, b, "click b"),
            (Key.Left, a, null), (Key.Right, c, null), (Key.Tab, c, null), (Key.BackTab, a, null),
        };
        // One panel serves all the keys, so each round must clear the log and put the focus back
        // on b.
        foreach (var (key, to, click) in cases)
        {
            // Started on b, then the pointer used: no ring.
            log.Clear();
            scope.Focus(b);
            f.Scene.Input.PointerMove(new Vector2(10, 300));
            f.Frames(1);
            Assert.False(FocusScope.RingTarget(f.Scene, out _));

            Keys(key);
            Assert.Equal(click is null ? [] : new[] { click }, log);
            Assert.Same(to, scope.Focused);
            Assert.True(FocusScope.RingTarget(f.Scene, out var ring) && ring.Object == to.GameObject, $"{key}: no ring on {to.GameObject.Name}");
        }
    }

    /// <summary>
    /// From b12, Left takes b11, 200 units away in its own row, not b21, which is less far to the
    /// left (160) but 200 lower. From b22 nothing lies to the right, so the focus stays without
    /// wrapping.
    /// </summary>
    [Theory]
    [InlineData("b11", Key.Right, "b12")]
    [InlineData("b11", Key.Down, "b21")]
    [InlineData("b12", Key.Left, "b11")]
    [InlineData("b21", Key.Up, "b11")]
    [InlineData("b22", Key.Right, "b22")]
    [InlineData("b21", Key.Right, "b22")]
    public void Arrows_move_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(800, 600));
        var scope = panel.AddComponent<FocusScope>();
        var buttons = new Dictionary<string, UIButton>
        {
            // The second row is offset: "down" from b11 must still pick b21, the nearest below.
            ["b11"] = Button("b11", panel.Transform, new Vector2(-100, 100)),
            ["b12"] = Button("b12", panel.Transform, new Vector2(100, 100)),
            ["b21"] = Button("b21", panel.Transform, new Vector2(-60, -100)),
            ["b22"] = Button("b22", panel.Transform, new Vector2(300, -100)),
        };
        scope.Focus(buttons[from]);
        Keys(key);
        Assert.Same(buttons[to], scope.Focused);
    }

    [Fact]
    public void Down_from_a_wide_button_takes_the_row_under_it_before_a_button_further_down_on_its_centre_line()
    {
        // Home's shape: a wide Play, a row under it off its centre line, a button further down on it.
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(800, 600));
        var scope = panel.AddComponent<FocusScope>();
        // Spans x from -170 to 170, so row, at -140 to -60, lies wholly beneath it: row is 120
        // below, under 220.
        var wide = Ui("wide", panel.Transform, new Vector2(0, 220), new Vector2(340, 40)).AddComponent<UIButton>();
        var row = Button("row", panel.Transform, new Vector2(-100, 100));
        var under = Button("under", panel.Transform, new Vector2(0, 0));
        scope.Focus(wide);
        Keys(Key.Down);
        Assert.Same(row, scope.Focused);
        // Under does not overlap row sideways, but it is the one button left below and is still
        // reached.
        Keys(Key.Down);
        Assert.Same(under, scope.Focused);
    }

    /// <summary>
    /// Tab and Enter work on the scope and do not reach the board. Left then drops the focus, so
    /// the Enter and Space after it in the same frame go to the board too.
    /// </summary>
    [Fact]
    public void A_scope_that_leaves_the_arrows_lets_them_through_and_drops_its_focus()
    {
        var board = new GameObject("board");
        Listen(board, consume: true);
        var hud = Ui("hud", canvas.Transform, new Vector2(0, 300), new Vector2(1280, 100));
        hud.GetComponent<Image>()!.RaycastTarget = false;
        var scope = hud.AddComponent<FocusScope>();
        scope.ArrowsNavigate = false;
        var pause = Button("pause", hud.Transform, Vector2.Zero);

        Keys(Key.Tab, Key.Enter);
        Assert.Equal(new[] { "click pause" }, log);
        log.Clear();
        Keys(Key.Left, Key.Enter, Key.Space);
        Assert.Null(scope.Focused);
        Assert.Equal(new[] { "board:Left", "board:Enter", "board:Space" }, log);
        // The button was still usable, so the keys passed it for want of focus, not because it was
        // off.
        Assert.True(pause.IsActiveAndEnabled);
    }

    /// <summary>
    /// Builds a 400×300 view over a four-column grid of 100×100 cells. The content hangs from the
    /// view's top edge and stretches to its width; the pivot at the top lets its height grow
    /// downwards. The grid sets the cells' places, so the buttons' zero positions do not matter.
    /// </summary>
    private (ScrollView View, RectTransform Content, List<UIButton> Cells) Table(int cells)
    {
        var view = Ui("view", canvas.Transform, Vector2.Zero, new Vector2(400, 300));
        var scroll = view.AddComponent<ScrollView>();
        var content = new GameObject("content");
        content.Transform.SetParent(view.Transform, false);
        var crt = content.AddComponent<RectTransform>();
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Columns = 4;
        scroll.Content = crt;
        var list = new List<UIButton>();
        for (var i = 0; i < cells; i++)
        {
            list.Add(Button("cell" + i, content.Transform, Vector2.Zero));
        }

        return (scroll, crt, list);
    }

    /// <summary>
    /// No frame runs here, so the limits must be worked out on demand: 20 cells make 5 rows, 500
    /// units high, less the 300 of the view gives 200.
    /// </summary>
    [Fact]
    public void A_scroll_view_scrolls_before_its_first_layout_and_from_where_its_content_was_put()
    {
        var (view, content, _) = Table(20);
        view.ScrollTo(150);
        Assert.Equal(150, view.Offset);
        Assert.Equal(200, view.MaxOffset);

        content.AnchoredPosition = new Vector2(0, 100);
        // The offset follows the content's position, so the drag starts from 100 and not from the
        // earlier 150.
        Assert.Equal(100, view.Offset);
        view.Drag(20);
        Assert.Equal(120, view.Offset);
    }

    [Fact]
    public void Focus_brings_a_cell_into_view_and_page_keys_scroll()
    {
        var (view, _, cells) = Table(20);
        view.GameObject.AddComponent<FocusScope>();
        var scope = view.GameObject.GetComponent<FocusScope>()!;
        // With nothing focused, BackTab starts at the last cell, which lies in the bottom row and
        // needs the full scroll.
        Keys(Key.BackTab);
        Assert.Same(cells[19], scope.Focused);
        Assert.Equal(view.MaxOffset, view.Offset);
        var port = view.GetComponent<RectTransform>()!.WorldRect();
        var r = cells[19].GetComponent<RectTransform>()!.WorldRect();
        // The small slack allows for rounding in the world rectangles.
        Assert.True(r.Y >= port.Y - 1e-3f && r.Max.Y <= port.Max.Y + 1e-3f);

        // The second row: the least scroll puts it at the top.
        scope.Focus(cells[5]);
        Assert.Equal(100, view.Offset);

        // From 100 the page stops at the limit of 200; PageUp then stops at 0.
        Keys(Key.PageDown);
        Assert.Equal(200, view.Offset);
        Keys(Key.PageUp);
        Assert.Equal(0, view.Offset);
        // Scrolls away from the top first, so that Home has something to undo.
        Keys(Key.PageDown);
        Keys(Key.Home);
        Assert.Equal(0, view.Offset);
        Keys(Key.End);
        Assert.Equal(200, view.Offset);
    }
}
