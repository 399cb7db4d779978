/*
 * Checks how routines started on a Behaviour are scheduled: where they run within a frame, how the
 * waits measure time and what ends them. A test builds a scene through EngineFixture, adds a probe
 * that logs its callbacks, starts a local iterator with StartCoroutine and then moves time by hand
 * with Frames, Step or Tick. Results are log entries or counters, so the expected values depend on
 * the exact number of frames run. Further tests cover the enable and disable callbacks, the first
 * Start of late objects and the limit on a frame's length.
 */
using System.Collections;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class RoutineTests
{
    /// <summary>
    /// Callbacks and routine bodies write to the same list, so its order shows how the phases of a
    /// frame interleave.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Log { get; } = new();

        public override void Start() => Log.Add("start");

        public override void Update() => Log.Add("update");
    }

    private static (EngineFixture f, Probe p) Make()
    {
        // The fixture comes first because a GameObject made without a scene joins the current one,
        // and making it with no current scene throws.
        var f = new EngineFixture();
        var p = new GameObject("probe").AddComponent<Probe>();
        return (f, p);
    }

    [Fact]
    public void First_step_runs_before_the_caller_goes_on()
    {
        var (_, p) = Make();
        IEnumerator R()
        {
            p.Log.Add("step 1");
            yield return null;
            p.Log.Add("step 2");
        }

        p.StartCoroutine(R());
        p.Log.Add("caller");
        // There is no "start" entry: Start waits for a frame and none has run, while
        // StartCoroutine has already run the body up to its first yield.
        Assert.Equal(new[] { "step 1", "caller" }, p.Log);
    }

    [Fact]
    public void A_routine_started_inside_another_runs_its_first_step_before_that_one_continues()
    {
        var (f, p) = Make();
        IEnumerator Inner()
        {
            p.Log.Add("inner 1");
            yield return null;
            p.Log.Add("inner 2");
        }

        IEnumerator Outer()
        {
            yield return null;
            p.StartCoroutine(Inner());
            p.Log.Add("outer after start");
        }

        p.StartCoroutine(Outer());
        f.Frames(1);
        // Outer resumes after Update in this frame. Its nested StartCoroutine runs Inner up to the
        // yield before returning, hence "inner 1" ahead of "outer after start". "inner 2" must not
        // show up yet: a routine started during the routine phase is not resumed again in that
        // same phase.
        Assert.Equal(new[] { "start", "update", "inner 1", "outer after start" }, p.Log);
        f.Frames(1);
        // The second frame logs "update" before it resumes Inner, so the last entry is the one to
        // look at.
        Assert.Equal("inner 2", p.Log[^1]);
    }

    [Fact]
    public void Frame_order_is_input_start_update_routines_draw_end_of_frame()
    {
        var f = new EngineFixture();
        var order = new List<string>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        f.Scene.MainCamera = cam;
        var box = new GameObject("box");
        // In front of the camera, which stays at its default place, so that the tap in the middle
        // of the screen hits the box.
        box.Transform.Position = new System.Numerics.Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>();
        var tapped = box.AddComponent<Recorder>();
        // Swapping the list after AddComponent loses nothing, since Start and Update write their
        // entries during the Tick below.
        tapped.Order = order;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.SetScreenSize(1280, 720);
        IEnumerator R()
        {
            // StartCoroutine stops here without logging; the Tick resumes the body for "routine",
            // and EndFrame resumes it once more for "end of frame".
            yield return null;
            order.Add("routine");
            yield return new WaitForEndOfFrame();
            order.Add("end of frame");
        }

        tapped.StartCoroutine(R());
        // The tap is queued and handled inside Tick, before Start, so a new behaviour can get
        // pointer events ahead of its own Start.
        f.Scene.Input.Tap(canvas.LogicalSize / 2);
        f.Scene.Tick(EngineFixture.Frame);
        // The test stands in for the renderer: drawing belongs between Tick and EndFrame, and this
        // entry marks the place.
        order.Add("draw");
        f.Scene.EndFrame();
        Assert.Equal(new[] { "down", "click", "start", "update", "routine", "draw", "end of frame" }, order);
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Order { get; set; } = new();

        public override void Start() => Order.Add("start");

        public override void Update()
        {
            // Logs the first update and ignores later ones, which keeps the expected order
            // independent of how many updates run.
            if (!Order.Contains("update"))
            {
                Order.Add("update");
            }
        }

        /// <summary>
        /// Returning true takes the event, so it is not offered to further handlers.
        /// </summary>
        public override bool OnPointerDown()
        {
            Order.Add("down");
            return true;
        }

        public override bool OnPointerClick()
        {
            Order.Add("click");
            return true;
        }
    }

    [Fact]
    public void Scaled_wait_freezes_at_time_scale_zero_and_unscaled_wait_does_not()
    {
        var (f, p) = Make();
        var scaledDone = false;
        var unscaledDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(5);
            scaledDone = true;
        }

        IEnumerator Unscaled()
        {
            yield return new WaitForSecondsRealtime(5);
            unscaledDone = true;
        }

        p.StartCoroutine(Scaled());
        p.StartCoroutine(Unscaled());
        // At 60 frames a second this is 1 s on both clocks. The 600 frames at scale zero add 10 s
        // of unscaled time, which passes the 5 s wait, and no scaled time. Then 239 frames bring
        // the scaled clock to 299 frames, one short of 5 s, and the last frame makes it 300.
        f.Frames(60);
        Time.TimeScale = 0;
        f.Frames(600);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        Time.TimeScale = 1;
        f.Frames(239);
        Assert.False(scaledDone);
        f.Frames(1);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// The expected frame is the wait times 60, rounded up: 0.22 s is 13.2 frames and so resumes on
    /// the 14th, while 0.5 s is exactly 30. Float rounding must not push an exact wait one frame
    /// later. A wait of zero still gives up the current step and resumes on frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.22f, 14)]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0f, 1)]
    public void Scaled_wait_resumes_on_the_first_frame_that_reaches_it(float seconds, int frame)
    {
        var (f, p) = Make();
        var resumedAt = -1;
        var frames = 0;
        IEnumerator R()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = frames;
        }

        p.StartCoroutine(R());
        // The cap turns a wait that never ends into a failed assertion with -1 instead of a
        // hanging test.
        while (resumedAt < 0 && frames < 100)
        {
            // Counted before the step, so the body sees the number of the frame that resumes it.
            frames++;
            f.Scene.Step(EngineFixture.Frame);
        }

        Assert.Equal(frame, resumedAt);
    }

    [Fact]
    public void Repeated_waits_do_not_drift()
    {
        var (f, p) = Make();
        var ticks = new List<double>();
        IEnumerator R()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                ticks.Add(Time.ScaledTime);
            }
        }

        p.StartCoroutine(R());
        // Uneven frames: the due times stay on the 0.1 s grid.
        var deltas = new[] { 0.03f, 0.05f, 0.011f, 0.07f };
        for (var i = 0; i < 400; i++)
        {
            f.Scene.Step(deltas[i % deltas.Length]);
        }

        // Four deltas make 0.161 s, so 400 steps cover about 16.1 s and about 161 ticks are due.
        // If a wait counted from the frame that resumed it, the overshoot of each frame would add
        // up and the count would fall well short. The range allows one tick less for float
        // rounding at the edge.
        Assert.InRange(ticks.Count, (int)(Time.ScaledTime / 0.1) - 1, (int)(Time.ScaledTime / 0.1));
    }

    [Fact]
    public void Hiding_the_object_ends_its_routines_but_disabling_the_behaviour_does_not()
    {
        var (f, p) = Make();
        var steps = 0;
        IEnumerator R()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        p.StartCoroutine(R());
        p.Enabled = false;
        f.Frames(3);
        // One step inside StartCoroutine plus three frames, although the behaviour is disabled.
        Assert.Equal(4, steps);
        p.Enabled = true;
        var parent = new GameObject("parent");
        p.Transform.SetParent(parent.Transform);
        // Hiding the parent hides the probe with it, and that ends the routine. Showing it again
        // does not bring the routine back, so the count stays at 4 over three more frames.
        parent.SetActive(false);
        parent.SetActive(true);
        f.Frames(3);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Stop_one_or_all()
    {
        var (f, p) = Make();
        var a = 0;
        var b = 0;
        IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }

        var ra = p.StartCoroutine(Count(() => a++));
        p.StartCoroutine(Count(() => b++));
        p.StopCoroutine(ra);
        f.Frames(2);
        // Both routines took their first step inside StartCoroutine. The first was stopped before
        // a frame ran and stays at 1; the second adds two frames and gets to 3.
        Assert.Equal((1, 3), (a, b));
        p.StopAllCoroutines();
        f.Frames(2);
        Assert.Equal((1, 3), (a, b));
    }

    /// <summary>
    /// Yielding an IEnumerator runs it as a child that the parent waits for. Stopping the parent
    /// has to end the whole chain, whether the call comes from outside or from a step of the child
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("stop the parent")]
    [InlineData("stop the parent from the child")]
    public void A_yielded_routine_ends_with_its_parent(string how)
    {
        var (f, p) = Make();
        var childSteps = 0;
        var grandchildSteps = 0;
        Routine? parent = null;
        IEnumerator Forever(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }

        IEnumerator Child()
        {
            yield return Forever(() => grandchildSteps++);
        }

        IEnumerator ChildThatStopsItsParent()
        {
            childSteps++;
            // The child has to yield before it reads parent, because the variable is assigned when
            // StartCoroutine returns, after the first steps have run.
            yield return null;
            p.StopCoroutine(parent);
            while (true)
            {
                childSteps++;
                yield return null;
            }
        }

        IEnumerator Parent()
        {
            if (how == "stop the parent from the child")
            {
                yield return ChildThatStopsItsParent();
            }
            else
            {
                yield return Child();
            }
        }

        parent = p.StartCoroutine(Parent());
        f.Frames(2);
        // Child itself counts nothing, so in this case childSteps stays 0 and the grandchild's
        // count is what shows whether the chain has stopped.
        var (child0, grand0) = (childSteps, grandchildSteps);
        if (how == "stop the parent")
        {
            p.StopCoroutine(parent);
        }

        f.Frames(3);
        Assert.True(parent.IsDone);
        if (how == "stop the parent from the child")
        {
            // One step before the yield and one after StopCoroutine: the stop cannot cut into a
            // running iterator step, so the body goes on to its next yield and is not resumed from
            // there.
            Assert.Equal(2, childSteps);
        }
        else
        {
            Assert.Equal((child0, grand0), (childSteps, grandchildSteps));
        }
    }

    [Fact]
    public void A_routine_stopped_from_its_own_step_ends_there()
    {
        var (f, p) = Make();
        var after = false;
        Routine? self = null;
        IEnumerator R()
        {
            // self is still null during the first step, as StartCoroutine has not returned yet.
            // The stop therefore happens on the second step, which runs on to the next yield;
            // without the stop, the second frame would set after.
            yield return null;
            p.StopCoroutine(self);
            yield return null;
            after = true;
        }

        self = p.StartCoroutine(R());
        f.Frames(3);
        Assert.False(after);
    }

    [Fact]
    public void Misuse_throws_a_message_that_names_the_fix()
    {
        var (_, p) = Make();
        // A routine needs an active object to run on, so StartCoroutine refuses with an exception
        // and does not drop the routine silently.
        p.GameObject.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => p.StartCoroutine(Empty()));
        Assert.Contains("SetActive(true)", e.Message);

        // The factory adds no Camera, so asking for one on the clone has to fail, with a message
        // that points to the factory.
        var t = new Template("plain", () => new GameObject("plain"));
        var e2 = Assert.Throws<InvalidOperationException>(() => t.Clone<Camera>(default, System.Numerics.Quaternion.Identity));
        Assert.Contains("add it in the template's factory", e2.Message);

        static IEnumerator Empty()
        {
            // The yield makes this an iterator that ends at once; its body does not matter, since
            // the call is refused.
            yield break;
        }
    }

    [Fact]
    public void Behaviours_added_during_a_frame_start_on_the_next_pass()
    {
        var (f, p) = Make();
        Probe? late = null;
        IEnumerator R()
        {
            yield return null;
            late = new GameObject("late").AddComponent<Probe>();
        }

        p.StartCoroutine(R());
        f.Frames(1);
        // The object is made in the routine phase, after this frame's Start and Update calls, so
        // its log is empty until the next frame.
        Assert.Empty(late!.Log);
        f.Frames(1);
        Assert.Equal(new[] { "start", "update" }, late.Log);
    }

    [Fact]
    public void Shown_and_hidden_calls_follow_the_hierarchy()
    {
        var (f, p) = Make();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // Adding the behaviour to an active object logs the first "enable" at once, without a
        // frame.
        var probe = child.AddComponent<EnableProbe>();
        child.SetActive(false);
        // Neither this line nor the next changes whether the child is shown: it was hidden
        // already, and then its parent keeps it hidden. The callbacks follow the effective state,
        // so both lines log nothing.
        parent.SetActive(false);
        child.SetActive(true);
        Assert.Equal(new[] { "enable", "disable" }, probe.Log);
        parent.SetActive(true);
        Assert.Equal(new[] { "enable", "disable", "enable" }, probe.Log);
        _ = f;
        _ = p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_that_undoes_a_show_or_hide_leaves_its_sibling_as_the_tree_says(bool hiding)
    {
        // The first child's handler flips the root back; its later sibling must end up matching.
        var (f, _) = Make();
        var root = new GameObject("root");
        var first = new GameObject("first");
        var second = new GameObject("second");
        first.Transform.SetParent(root.Transform);
        second.Transform.SetParent(root.Transform);
        var flipper = first.AddComponent<EnableProbe>();
        var sibling = second.AddComponent<EnableProbe>();
        var steps = 0;
        sibling.StartCoroutine(Count());
        // One handler is set per case, so the flip happens once and the two calls cannot trigger
        // each other without end.
        if (hiding)
        {
            flipper.Disabled = () => root.SetActive(true);
        }
        else
        {
            root.SetActive(false);
            flipper.Enabled_ = () => root.SetActive(false);
        }

        root.SetActive(!hiding);
        f.Frames(2);

        Assert.Equal(hiding, root.ActiveInHierarchy);
        if (hiding)
        {
            // The root is shown again before the sibling was told of the hide, so the sibling gets
            // no callback. Its routine survives as well: one step at the start plus two frames
            // gives 3.
            Assert.Equal(new[] { "enable" }, sibling.Log);
            Assert.Equal(3, steps);
        }
        else
        {
            // Both entries come from the setup. The show was undone before it reached the sibling,
            // which must not get an "enable" without a matching "disable".
            Assert.Equal(new[] { "enable", "disable" }, sibling.Log);
        }

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    private sealed class EnableProbe : Behaviour
    {
        public List<string> Log { get; } = new();

        public Action? Enabled_ { get; set; }

        public Action? Disabled { get; set; }

        /// <summary>
        /// The entry is written before the handler runs, so callbacks that the handler causes
        /// follow it in the log. The first call comes from AddComponent, when no handler can be set
        /// yet, hence the null check.
        /// </summary>
        public override void OnEnable()
        {
            Log.Add("enable");
            Enabled_?.Invoke();
        }

        public override void OnDisable()
        {
            Log.Add("disable");
            Disabled?.Invoke();
        }
    }

    [Fact]
    public void A_stalled_frame_counts_at_most_the_clamp()
    {
        var f = new EngineFixture();
        f.Scene.Step(10f);
        // A step of 10 s must not reach game code at full length, or one stall would make waits
        // and movement jump.
        Assert.Equal(Clock.MaxFrameDelta, Time.UnscaledDeltaTime);
    }
}
