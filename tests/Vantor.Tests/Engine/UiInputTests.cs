/*
 * Drives the scene's input with made-up pointer events and checks who gets them: UI nodes on the
 * canvas first, then colliders behind it through the camera. Events are queued by Tap or
 * PointerDown, PointerMove and PointerUp, and take effect in the next frame, so a test queues,
 * runs a frame and reads counters or logs. The constructor sets up a canvas of 1280 by 720 and one
 * tile, the board, in the middle of the view. The last tests check scroll limits, grid layout and
 * canvas scaling, which need no pointer.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class UiInputTests
{
    /// <summary>
    /// Stands for the game board: its count shows whether a click got past the UI.
    /// </summary>
    private sealed class Taps : Behaviour
    {
        public int Count { get; private set; }

        public override bool OnPointerClick()
        {
            Count++;
            return true;
        }
    }

    // Notes the pointer events it gets and takes those it is told to.
    private sealed class Handler : Behaviour
    {
        public string Name { get; init; } = "";
        public string Takes { get; init; } = "";
        public List<string> Log { get; init; } = new();

        public override bool OnPointerDown() => Got("down");

        public override bool OnPointerUp() => Got("up");

        public override bool OnPointerClick() => Got("click");

        private bool Got(string kind)
        {
            Log.Add(Name + " " + kind);
            // A plain substring test is enough, since none of the three kinds is part of another;
            // an empty Takes takes nothing.
            return Takes.Contains(kind, StringComparison.Ordinal);
        }
    }

    private readonly EngineFixture f = new();
    private readonly Canvas canvas;
    private readonly Taps board;

    public UiInputTests()
    {
        canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.SetScreenSize(1280, 720);
        var cam = new GameObject("camera").AddComponent<Camera>();
        // The tile stays at the origin, so from here the ray through the middle of the screen
        // meets it, and one through a corner passes it by.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 5;
        cam.Aspect = 1280f / 720f;
        f.Scene.MainCamera = cam;
        var tile = new GameObject("tile");
        tile.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        board = tile.AddComponent<Taps>();
    }

    private Center Middle => new(canvas.LogicalSize / 2);

    private readonly record struct Center(Vector2 P);

    /// <summary>
    /// Places an image by its middle, measured from the middle of the parent, so Vector2.Zero
    /// centres it. The RectTransform is fetched after the Image has been added, as no line here
    /// adds one itself.
    /// </summary>
    private GameObject Ui(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<Image>();
        o.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), pos, size);
        return o;
    }

    [Fact]
    public void A_tap_reaches_the_board_through_the_camera_ray()
    {
        f.Scene.Input.Tap(Middle.P);
        f.Frames(1);
        Assert.Equal(1, board.Count);
        // Near a corner the ray misses the tile, so the count stays at 1.
        f.Scene.Input.Tap(new Vector2(10, 10));
        f.Frames(1);
        Assert.Equal(1, board.Count);
    }

    [Fact]
    public void A_shown_panel_blocks_the_board_and_the_topmost_button_wins()
    {
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(600, 400));
        var under = Ui("under", panel.Transform, Vector2.Zero, new Vector2(100, 100)).AddComponent<UIButton>();
        var over = Ui("over", panel.Transform, Vector2.Zero, new Vector2(100, 100)).AddComponent<UIButton>();
        var log = new List<string>();
        under.OnClick.Add(() => log.Add("under"));
        over.OnClick.Add(() => log.Add("over"));

        f.Scene.Input.Tap(Middle.P);
        // 200 to the right is still on the panel, whose half width is 300, but off both buttons.
        // The panel has no handler, yet its image keeps the tap from the board.
        f.Scene.Input.Tap(Middle.P + new Vector2(200, 0));
        f.Frames(1);
        // The buttons cover the same spot; the later sibling lies on top and gets the click alone.
        Assert.Equal(new[] { "over" }, log);
        Assert.Equal(0, board.Count);

        panel.SetActive(false);
        f.Scene.Input.Tap(Middle.P);
        f.Frames(1);
        Assert.Equal(1, board.Count);
    }

    [Fact]
    public void A_tap_needs_the_release_over_the_pressed_target()
    {
        var button = Ui("b", canvas.Transform, Vector2.Zero, new Vector2(100, 100)).AddComponent<UIButton>();
        var taps = 0;
        button.OnClick.Add(() => taps++);
        f.Scene.Input.PointerDown(Middle.P);
        // The button reaches 50 from its middle, so a release 300 away is not a click. The tap
        // after that fails for another reason: the button is not interactable.
        f.Scene.Input.PointerUp(Middle.P + new Vector2(300, 0));
        f.Frames(1);
        Assert.Equal(0, taps);
        button.Interactable = false;
        f.Scene.Input.Tap(Middle.P);
        f.Frames(1);
        Assert.Equal(0, taps);
    }

    /// <summary>
    /// An event visits icon, then badge on the same object, then button on the parent, and stops at
    /// the first handler that returns true. The three kinds travel separately: in the last row
    /// button takes the down, nobody takes the up, and the click still begins at icon, which takes
    /// it.
    /// </summary>
    [Theory]
    [InlineData("down up click", "", "", "icon down,icon up,icon click")]
    [InlineData("", "down up click", "", "icon down,badge down,icon up,badge up,icon click,badge click")]
    [InlineData("", "", "down up click", "icon down,badge down,button down,icon up,badge up,button up,icon click,badge click,button click")]
    [InlineData("click", "", "down", "icon down,badge down,button down,icon up,badge up,button up,icon click")]
    public void A_pointer_event_goes_on_to_the_next_handler_and_then_up_until_one_takes_it(string iconTakes, string badgeTakes, string buttonTakes, string expected)
    {
        var log = new List<string>();
        var button = Ui("button", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        button.AddComponent(new Handler { Name = "button", Takes = buttonTakes, Log = log });
        var icon = Ui("icon", button.Transform, Vector2.Zero, new Vector2(100, 100));
        icon.AddComponent(new Handler { Name = "icon", Takes = iconTakes, Log = log });
        icon.AddComponent(new Handler { Name = "badge", Takes = badgeTakes, Log = log });

        f.Scene.Input.Tap(Middle.P);
        f.Frames(1);

        Assert.Equal(expected, string.Join(",", log));
        Assert.Equal(0, board.Count);
    }

    /// <summary>
    /// The tap limit lies somewhere between the two moves. Beyond it the view takes the pointer
    /// over: the cell gets no click and the content follows by the full 40, including the part
    /// before the limit.
    /// </summary>
    [Theory]
    [InlineData(5f, 1, 0f)]
    [InlineData(40f, 0, 40f)]
    public void In_a_scroll_view_a_small_move_is_a_tap_and_a_large_one_a_drag(float move, int taps, float scrolled)
    {
        var view = Ui("view", canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var scroll = view.AddComponent<ScrollView>();
        var content = new GameObject("content");
        content.Transform.SetParent(view.Transform, false);
        var crt = content.AddComponent<RectTransform>();
        // Anchored along the top edge with a pivot there, the content hangs down 1000 units from
        // the top of the view and takes its width.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 1000);
        scroll.Content = crt;
        var cell = Ui("cell", content.Transform, Vector2.Zero, new Vector2(100, 100)).AddComponent<UIButton>();
        // The view's top is 100 above its middle, so 100 below the top puts the cell right under
        // the pointer.
        cell.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(100, 100));
        var count = 0;
        cell.OnClick.Add(() => count++);

        var at = canvas.LogicalSize / 2 + new Vector2(0, 0);
        f.Scene.Input.PointerDown(at);
        f.Scene.Input.PointerMove(at + new Vector2(0, move));
        f.Scene.Input.PointerUp(at + new Vector2(0, move));
        f.Frames(1);
        Assert.Equal(taps, count);
        Assert.Equal(scrolled, scroll.Offset, 3);
    }

    [Fact]
    public void Scroll_offset_stays_within_the_content()
    {
        var view = Ui("view", canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var scroll = view.AddComponent<ScrollView>();
        scroll.ContentHeight = 500;
        scroll.Wheel(-100);
        // The furthest offset is the content height less the view height, 500 - 200 = 300; in the
        // other direction it stops at 0.
        Assert.Equal(300, scroll.Offset);
        scroll.Wheel(100);
        Assert.Equal(0, scroll.Offset);
    }

    [Fact]
    public void Grid_layout_places_shown_children_in_rows_from_the_top_left()
    {
        // Three cells and two gaps take 3 * 100 + 2 * 10 = 320, which fits into 330, so a row
        // holds three.
        var grid = Ui("grid", canvas.Transform, Vector2.Zero, new Vector2(330, 400));
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => Ui("c" + i, grid.Transform, Vector2.Zero, Vector2.One)).ToArray();
        // A hidden child takes no slot: cells 0, 2 and 3 fill the first row, and cell 4 begins the
        // second.
        cells[1].SetActive(false);
        canvas.UpdateLayout();
        var g = grid.GetComponent<RectTransform>()!.WorldRect();
        var r4 = cells[4].GetComponent<RectTransform>()!.WorldRect();
        // Y grows upwards, so the lower edge of the second row is 50 + 10 + 50 = 110 below the
        // grid's top. The same 110 is the content height.
        Assert.Equal(new Rect(g.X, g.Max.Y - 110, 100, 50), r4 with { });
        Assert.Equal(110, layout.ContentHeight);
        // Cell 2 moves up into the second column, one cell and one gap to the right: 100 + 10.
        Assert.Equal(new Vector2(g.X + 110, g.Max.Y - 50), cells[2].GetComponent<RectTransform>()!.WorldRect().Min);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void The_canvas_scales_from_its_reference_resolution(int w, int h, float scale)
    {
        canvas.SetScreenSize(w, h);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The sizes share the 16:9 shape of the reference, so the logical size stays 1280 by 720
        // and just the factor changes, as in 2560 / 1280 = 2.
        Assert.Equal(new Vector2(1280, 720), canvas.LogicalSize);
        // Screen Y runs down from the top and canvas Y up from the bottom, so the screen's origin
        // is the canvas's upper left corner.
        Assert.Equal(new Vector2(0, 720), canvas.ScreenToCanvas(Vector2.Zero));
    }
}
