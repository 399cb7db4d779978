/*
 * Checks how a canvas turns its objects into a tree of laid-out elements, and which element a
 * screen point hits. The constructor puts one canvas on a fresh scene with a 1280 by 720 screen,
 * and the tests hang image objects below it through Ui. They read results by two main routes:
 * HitName gives the object on top at a point, and Node gives the computed state of one object.
 * Several tests change an object between two readings, so they also need the tree to pick up
 * changes.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class UiTreeTests
{
    private readonly EngineFixture f = new();
    private readonly Canvas canvas;

    public UiTreeTests()
    {
        // The initializer of f has already run here, so the scene exists before this first object
        // is made. xUnit builds a new instance for each test, which gives each its own scene and
        // canvas.
        canvas = new GameObject("canvas").AddComponent<Canvas>();
        f.Scene.Canvas = canvas;
        f.Scene.SetScreenSize(1280, 720);
    }

    private static Vector2 Middle => new(640, 360);

    private static GameObject Ui(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<Image>();
        // pos counts from the parent's centre, so a zero pos directly under the canvas centres the
        // element on (640, 360).
        o.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), pos, size);
        return o;
    }

    private string? HitName(Vector2 p) => f.Scene.Input.HitTest(p, out _)?.Name;

    /// <summary>
    /// Refresh runs before IndexOf, because C# evaluates left to right, so the index belongs to the
    /// refreshed tree. The object must be in the tree: IndexOf gives -1 for one that is not.
    /// </summary>
    private UiNode Node(GameObject o) => canvas.Tree.Refresh()[canvas.Tree.IndexOf(o)];

    [Fact]
    public void A_child_composes_its_ancestors_scale_about_each_pivot()
    {
        var button = Ui("button", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var icon = Ui("icon", button.Transform, new Vector2(50, 0), new Vector2(40, 40));
        button.Transform.LocalScale = new Vector3(2, 2, 1);

        // The centre stays at (640, 360) while the size doubles to 400 by 200, so the corner is
        // (640 - 200, 360 - 100).
        Assert.Equal(new Rect(440, 260, 400, 200), button.GetComponent<RectTransform>()!.WorldRect());
        // 50 to the right of the centre becomes 100; 40 wide becomes 80.
        Assert.Equal(new Rect(700, 320, 80, 80), icon.GetComponent<RectTransform>()!.WorldRect());
        // The icon's own scale is still 1; the 2 comes from the button.
        Assert.Equal(new Vector2(2, 2), Node(icon).Scale);
        // Unscaled, the icon would span x 670 to 710, so 770 hits it only if hit testing uses the
        // composed scale. The scaled button covers the point too, and the child wins.
        Assert.Equal("icon", HitName(new Vector2(770, 360)));

        // A star grown from nothing takes its child with it: neither is hit.
        button.Transform.LocalScale = Vector3.Zero;
        Assert.Null(HitName(Middle));
        Assert.Null(HitName(new Vector2(770, 360)));
    }

    [Fact]
    public void A_rotated_parent_turns_its_child_about_the_pivot_and_hit_tests_follow()
    {
        var bar = Ui("bar", canvas.Transform, Vector2.Zero, new Vector2(300, 20));
        var tip = Ui("tip", bar.Transform, new Vector2(140, 0), new Vector2(20, 20));
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var r = tip.GetComponent<RectTransform>()!.WorldRect();
        // A quarter turn carries the offset (140, 0) to (0, 140), so the tip's centre is at 360 +
        // 140 = 500. The comparison is rounded because the float sine and cosine are not exact.
        Assert.Equal(640, r.Center.X, 3);
        Assert.Equal(500, r.Center.Y, 3);
        Assert.Equal(MathF.PI / 2, Node(tip).Rotation, 4);
        Assert.Equal("tip", HitName(new Vector2(640, 500)));
        // Where the upright bar's right end was is empty now.
        Assert.Null(HitName(new Vector2(780, 360)));
        // The upright bar covers y 210 to 510 and the tip only 490 to 510, so 420 belongs to the
        // bar alone.
        Assert.Equal("bar", HitName(new Vector2(640, 420)));
    }

    [Fact]
    public void A_switched_off_element_takes_its_subtree_out_of_drawing_and_hits_but_keeps_its_routines()
    {
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var child = Ui("child", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        var ticker = panel.AddComponent<Ticker>();
        f.Frames(1);
        var image = panel.GetComponent<Image>()!;
        image.Enabled = false;

        Assert.Equal(-1, canvas.Tree.IndexOf(panel));
        // The child's own image is still enabled; it leaves the tree because its parent did.
        Assert.Equal(-1, canvas.Tree.IndexOf(child));
        Assert.Null(HitName(Middle));
        // Read after the image is disabled, so the three further steps can only come from frames
        // run while the panel is out of the tree.
        var before = ticker.Steps;
        f.Frames(3);
        Assert.Equal(before + 3, ticker.Steps);
        // Disabling the image component leaves the object itself active, and so its coroutine goes
        // on.
        Assert.True(panel.ActiveInHierarchy);

        image.Enabled = true;
        Assert.Equal("child", HitName(Middle));
    }

    private sealed class Ticker : Behaviour
    {
        public int Steps { get; private set; }

        public override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            while (true)
            {
                // Counts before yielding, and yielding null waits for the next frame, so each
                // resumed frame adds exactly one step.
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_canvas_group_multiplies_alpha_down_the_tree_and_can_refuse_input()
    {
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var inner = Ui("inner", panel.Transform, Vector2.Zero, new Vector2(200, 200));
        var leaf = Ui("leaf", inner.Transform, Vector2.Zero, new Vector2(100, 100));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;

        Assert.Equal(0.5f, Node(panel).Alpha);
        // The leaf has no group of its own: 0.5 from the panel times 0.5 from inner gives 0.25.
        Assert.Equal(0.25f, Node(leaf).Alpha);
        Assert.Equal("leaf", HitName(Middle));

        innerGroup.Interactable = false;
        // A group that refuses input does not swallow the hit. Inner and leaf are passed over, and
        // the panel behind them takes it.
        Assert.Equal("panel", HitName(Middle));
        Assert.False(Node(leaf).Interactable);
    }

    [Fact]
    public void Sibling_order_decides_what_is_on_top()
    {
        var a = Ui("a", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var b = Ui("b", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var c = Ui("c", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        Assert.Equal("c", HitName(Middle));

        a.Transform.SetAsLastSibling();
        Assert.Equal("a", HitName(Middle));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        // A lower tree index means further back, so the object on top comes last.
        Assert.True(canvas.Tree.IndexOf(c) < canvas.Tree.IndexOf(a));

        a.Transform.SetAsFirstSibling();
        Assert.Equal("c", HitName(Middle));
        // The order goes from a, b, c to b, c, a, back to a, b, c, and here to c, a, b, which
        // leaves b on top.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "a", "b" }, canvas.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal("b", HitName(Middle));
    }

    [Fact]
    public void Nested_clips_intersect_and_cells_outside_them_are_culled()
    {
        // An outer view 400 wide, an inner one shifted right: only their overlap takes hits.
        var outer = Ui("outer", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        outer.AddComponent<ScrollView>();
        var inner = Ui("inner", outer.Transform, new Vector2(200, 0), new Vector2(400, 400));
        inner.AddComponent<ScrollView>();
        var cell = Ui("cell", inner.Transform, new Vector2(0, 0), new Vector2(380, 100));
        var hidden = Ui("hidden", inner.Transform, new Vector2(0, 400), new Vector2(100, 100));

        // Outer spans x 440 to 840 and inner 640 to 1040, so they share 640 to 840. Both span y
        // 160 to 560, which gives the height of 400.
        Assert.Equal(new Rect(640, 160, 200, 400), Node(cell).Clip);
        Assert.Equal("cell", HitName(new Vector2(820, 360)));
        // Inside the inner view but outside the outer one.
        Assert.Null(HitName(new Vector2(860, 360)));
        // This cell starts at y 710, past the clip's end at 560.
        Assert.True(Node(hidden).Culled);
        Assert.False(Node(cell).Culled);
        Assert.Null(HitName(new Vector2(840, 760)));
    }

    [Fact]
    public void The_scene_screen_size_event_carries_logical_and_pixel_sizes()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        f.Scene.MainCamera = camera;
        var seen = new List<ScreenSize>();
        f.Scene.ScreenSizeChanged += seen.Add;

        // The handler was added after the constructor set the first size, so only changes from
        // here on are recorded.
        f.Scene.SetScreenSize(2560, 1440);
        // A zero width is ignored: it raises no event and leaves the last size in place.
        f.Scene.SetScreenSize(0, 500);

        Assert.Equal(new[] { new ScreenSize(1280, 720, 2560, 1440) }, seen);
        // 2560 pixels over 1280 logical units gives 2.
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(16f / 9f, camera.Aspect, 4);
        Assert.Equal(seen[0], f.Scene.ScreenSize);
    }
}
