/*
 * Checks that several scenes can live on one thread without sharing state. Scene.Create makes the
 * new scene the current one, Step switches to its own scene while it runs, and Enter switches
 * until it is disposed. SceneLocal fields, Time and new GameObjects follow whichever scene is
 * current, so the tests change scenes and look at what those reads return.
 */
using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Tests.Engine;

/// <summary>Scenes side by side on one thread: game code reads the scene that runs it.</summary>
public sealed class SceneScopeTests
{
    /// <summary>
    /// The fields are static, but their values belong to the current scene; a scene that has not
    /// set one reads the type's default.
    /// </summary>
    private static readonly SceneLocal<string?> Named = new();
    private static readonly SceneLocal<int> Count = new();

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Notes what game code sees from inside Update, to compare it with the caller's view after
        /// the step.
        /// </summary>
        public List<(Scene Scene, long Frame, string? Name)> Seen { get; } = new();

        public override void Update()
        {
            Count.Value++;
            Seen.Add((Scene.Current, Time.FrameCount, Named.Value));
        }
    }

    [Fact]
    public void Each_scene_keeps_its_class_wide_values_and_its_frames_run_in_it()
    {
        var first = Scene.Create(ServiceSet.Build());
        Named.Value = "first";
        var counter = new GameObject("counter").AddComponent<Counter>();

        var second = Scene.Create(ServiceSet.Build());
        Assert.Same(second, Scene.Current);
        Assert.Null(Named.Value);
        Named.Value = "second";

        first.Step(0.1f);
        first.Step(0.1f);
        second.Step(0.1f);

        // Stepping a scene runs it as the current one and then gives the caller's back.
        Assert.Same(second, Scene.Current);
        // The second scene was current when the first one was stepped, yet Update saw its own
        // scene, its own frame numbers from 1 and its own name.
        Assert.Equal([(first, 1L, "first"), (first, 2L, "first")], counter.Seen);
        // The counter object lives in the first scene, so stepping the second leaves its count at
        // 0.
        Assert.Equal(0, Count.Value);
        Assert.Equal(1L, Time.FrameCount);
        using (first.Enter())
        {
            Assert.Equal(2, Count.Value);
            Assert.Equal("first", Named.Value);
            Assert.Same(first, new GameObject("made in first").Scene);
            // Scopes nest: disposing the inner one returns to the first scene, not to the one that
            // was current before both.
            using (second.Enter())
            {
                Assert.Equal("second", Named.Value);
            }

            Assert.Equal("first", Named.Value);
        }

        Assert.Same(second, Scene.Current);
        Assert.Null(second.Find("made in first"));
        Assert.NotNull(first.Find("made in first"));
    }

    [Fact]
    public void A_flow_without_a_scene_reads_defaults_and_cannot_make_objects()
    {
        _ = Scene.Create(ServiceSet.Build());
        Named.Value = "here";
        (bool Exists, string? Named, int Count, Exception? Made) seen = default;
        Thread thread;
        // A started thread inherits the caller's execution context, and the current scene with it.
        // Start has to be called inside this block, or the thread would see "here".
        using (ExecutionContext.SuppressFlow())
        {
            // Record.Exception keeps the failure as a value; thrown out of the thread, it would
            // end the test process.
            thread = new Thread(() => seen = (Scene.Exists, Named.Value, Count.Value, Record.Exception(() => new GameObject("lost"))));
            thread.Start();
        }

        // seen is written on the other thread, so it may be read only after Join.
        thread.Join();
        Assert.False(seen.Exists);
        Assert.Null(seen.Named);
        Assert.Equal(0, seen.Count);
        Assert.IsType<InvalidOperationException>(seen.Made);
    }
}
