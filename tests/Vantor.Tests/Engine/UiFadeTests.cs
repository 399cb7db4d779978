/*
 * Checks UiFade, which fades and scales a UI panel when it is shown or hidden. The fade affects
 * what is drawn, while input follows the active flag at once, so the tests compare the two: nodes
 * from the canvas tree for the drawing, HitTest for the input. The constructor leaves the panel
 * hidden with two frames run, and a test then shows or hides it and counts frames; the fade of 0.2
 * s takes 12 of them. xUnit runs the constructor anew for each test.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class UiFadeTests
{
    private readonly EngineFixture f = new();
    private readonly Canvas canvas;
    private readonly GameObject panel;
    private readonly GameObject button;
    private readonly UiFade fade;

    // A full-screen panel with a backdrop and a button 400 units right of its middle.
    public UiFadeTests()
    {
        canvas = new GameObject("canvas").AddComponent<Canvas>();
        f.Scene.Canvas = canvas;
        f.Scene.SetScreenSize(1280, 720);
        panel = new GameObject("panel");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<Image>();
        panel.GetComponent<RectTransform>()!.Stretch();
        fade = panel.AddComponent(new UiFade { Seconds = 0.2f, FromScale = 0.9f });
        button = new GameObject("button");
        button.Transform.SetParent(panel.Transform, false);
        button.AddComponent<UIButton>();
        button.AddComponent<Image>();
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 0), new Vector2(100, 100));
        // Hidden before a frame has run, where nothing fades, so the tests start with no fade
        // under way.
        panel.SetActive(false);
        // Gets past the scene's first frame, in which showing the panel would not fade either.
        f.Frames(2);
    }

    private UiNode? Node(GameObject o)
    {
        // The tree is refreshed before the lookup, so that the index belongs to the list it is
        // used on. An object that is no longer drawn has a negative index and gives null.
        var nodes = canvas.Tree.Refresh();
        var i = canvas.Tree.IndexOf(o);
        return i < 0 ? null : nodes[i];
    }

    private string? HitName(Vector2 p) => f.Scene.Input.HitTest(p, out _)?.Name;

    [Fact]
    public void Showing_fades_and_grows_the_drawing_while_input_takes_the_panel_at_once()
    {
        panel.SetActive(true);
        var first = Node(button)!.Value;
        Assert.Equal(0f, first.Alpha);
        Assert.Equal(0.9f, first.Drawn.Scale.X, 4);
        // The pointer meets the button where it stands at rest, from the frame it shows.
        Assert.Equal(new Rect(990, 310, 100, 100), first.Bounds);
        // At 0.9 of its size around the panel's middle the button would end at 1045, so a hit at
        // 1080 shows that input ignores the drawn scale.
        Assert.Equal("button", HitName(new Vector2(1080, 360)));
        // The panel's own backdrop keeps its size: only what lies on it grows.
        Assert.Equal(Node(panel)!.Value.Bounds, Node(panel)!.Value.Drawn.Bounds);

        var alphas = new List<float>();
        var scales = new List<float>();
        // Two frames more than the fade takes, to see that the end value is held.
        for (var i = 0; i < 14; i++)
        {
            f.Frames(1);
            var n = Node(button)!.Value;
            alphas.Add(n.Alpha);
            scales.Add(n.Drawn.Scale.X);
        }

        // Eased out: rising, fast first; whole by 0.2 s (12 frames) and held there.
        Assert.Equal(alphas.Order(), alphas);
        // A linear fade would be at 1/12 after one frame; easing out has to be clearly ahead of
        // that.
        Assert.True(alphas[0] > 1.5f / 12, $"first step {alphas[0]}");
        Assert.Equal(1f, alphas[11]);
        Assert.Equal(1f, scales[^1]);
        Assert.Equal(first.Bounds, Node(button)!.Value.Drawn.Bounds);
    }

    [Fact]
    public void A_hidden_panel_is_gone_for_input_at_once_and_drawn_on_until_it_has_faded()
    {
        panel.SetActive(true);
        f.Frames(20);
        panel.SetActive(false);

        // From here on the panel is inactive for input, while its nodes stay in the tree with
        // Interactable off and start from full alpha.
        Assert.False(button.GetComponent<UIButton>()!.IsActiveAndEnabled);
        Assert.Null(HitName(new Vector2(1080, 360)));
        var n = Node(button)!.Value;
        Assert.False(n.Interactable);
        Assert.Equal(1f, n.Alpha);

        f.Frames(6);
        var half = Node(button)!.Value;
        // Six of 12 frames have run. The wide range asks for a fade under way without tying the
        // test to its curve.
        Assert.InRange(half.Alpha, 0.01f, 0.99f);
        Assert.InRange(half.Drawn.Scale.X, 0.9f, 0.999f);
        Assert.False(half.Interactable);

        // Makes 14 frames in total, past the 12 of the fade, after which the nodes leave the tree.
        f.Frames(8);
        Assert.Null(Node(button));
        Assert.Null(Node(panel));
    }

    [Fact]
    public void A_fade_turned_back_goes_on_from_where_it_was()
    {
        panel.SetActive(true);
        f.Frames(6);
        var shown = Node(button)!.Value.Alpha;
        panel.SetActive(false);
        // Turning back must not jump: right after the hide the alpha is still the one reached
        // while showing.
        Assert.Equal(shown, Node(button)!.Value.Alpha, 3);
        f.Frames(2);
        panel.SetActive(true);
        var again = Node(button)!.Value.Alpha;
        // Two frames of fading out have lowered the alpha, and the new show starts from there, not
        // from zero.
        Assert.InRange(again, 0.01f, shown);
        // 12 frames are a full fade, so they are enough from whatever alpha it restarts at.
        f.Frames(12);
        Assert.Equal(1f, Node(button)!.Value.Alpha);
    }

    [Fact]
    public void The_scene_sleeps_again_after_each_fade()
    {
        Assert.True(f.Scene.SecondsUntilNextWake() > 0);
        panel.SetActive(true);
        Assert.Equal(0, f.Scene.SecondsUntilNextWake());
        // Waits for the state and not for a frame count, then gives the scene one more frame
        // before it has to be asleep.
        f.Until(() => !fade.Running);
        f.Frames(1);
        Assert.True(f.Scene.SecondsUntilNextWake() > 0);
        var drawn = f.Scene.Changes.Version;
        f.Frames(5);
        // An unchanged version over five frames means that an ended fade leaves nothing to redraw.
        Assert.Equal(drawn, f.Scene.Changes.Version);

        panel.SetActive(false);
        Assert.Equal(0, f.Scene.SecondsUntilNextWake());
        f.Until(() => !fade.Running);
        f.Frames(1);
        Assert.True(f.Scene.SecondsUntilNextWake() > 0);
    }

    [Fact]
    public void Nothing_fades_in_the_scene_s_first_frame_time_scale_does_not_slow_a_fade_and_a_switched_off_one_shows_all()
    {
        var g = new EngineFixture();
        // The scene is named outright, so these objects land in the second fixture's scene
        // whichever one is current.
        var c = new GameObject("c", g.Scene).AddComponent<Canvas>();
        g.Scene.Canvas = c;
        var o = new GameObject("o", g.Scene);
        o.Transform.SetParent(c.Transform, false);
        o.AddComponent<Image>();
        var first = o.AddComponent(new UiFade());
        o.SetActive(false);
        o.SetActive(true);
        Assert.False(first.Running);
        Assert.Equal(1f, c.Tree.Refresh()[c.Tree.IndexOf(o)].Alpha);

        // Set on this scene's own clock, since Time goes by the current scene and a second one has
        // been made in between. The fade still ends within 13 frames, so it runs on unscaled time.
        f.Scene.Clock.TimeScale = 0;
        panel.SetActive(true);
        f.Frames(13);
        Assert.False(fade.Running);
        Assert.Equal(1f, Node(button)!.Value.Alpha);

        // Switched off, the fade leaves a shown panel as it is.
        fade.Enabled = false;
        f.Frames(3);
        Assert.Equal(1f, Node(button)!.Value.Alpha);
    }
}
