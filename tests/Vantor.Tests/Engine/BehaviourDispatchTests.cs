/*
 * Runs behaviours through a fixture's frames to check which overrides make the scene work. One
 * test reads the scene's next wake time before and after three frames, for objects with and
 * without an own Update. The other sends a key and compares what three listeners recorded.
 */
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

public sealed class BehaviourDispatchTests
{
    /// <summary>
    /// Overrides no Update, so it must not keep the scene awake. Returning false leaves the key
    /// unconsumed, so it cannot hide a wrong delivery to a later listener.
    /// </summary>
    private class Idle : Behaviour
    {
        public List<Key> Keys { get; } = new();

        public override bool OnKeyDown(Key key)
        {
            Keys.Add(key);
            return false;
        }
    }

    private class Busy : Behaviour
    {
        public int Updates { get; private set; }

        public override void Update() => Updates++;
    }

    /// <summary>
    /// Declares nothing itself: the Update it inherits from Busy must still count as its own.
    /// </summary>
    private sealed class BusyChild : Busy
    {
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("idle", false)]
    [InlineData("busy", true)]
    [InlineData("inherited", true)]
    public void The_scene_wakes_every_frame_only_for_a_behaviour_with_its_own_update(string kind, bool everyFrame)
    {
        var f = new EngineFixture();
        var o = new GameObject("o");
        // The cast gives the switch a common type, which Idle and Busy alone lack.
        _ = kind switch
        {
            "idle" => o.AddComponent<Idle>(),
            "busy" => o.AddComponent<Busy>(),
            "inherited" => (Behaviour)o.AddComponent<BusyChild>(),
            _ => null,
        };

        // A new behaviour keeps the scene awake until its first Update has run.
        if (kind != "none")
        {
            Assert.Equal(0, f.Scene.SecondsUntilNextWake());
        }

        f.Frames(3);
        Assert.Equal(everyFrame, f.Scene.SecondsUntilNextWake() == 0);
        if (o.GetComponent<Busy>() is { } busy)
        {
            Assert.Equal(3, busy.Updates);
        }
    }

    [Fact]
    public void Keys_reach_shown_enabled_behaviours_only()
    {
        var f = new EngineFixture();
        var shown = new GameObject("shown").AddComponent<Idle>();
        var hidden = new GameObject("hidden").AddComponent<Idle>();
        var disabled = new GameObject("disabled").AddComponent<Idle>();
        new GameObject("busy").AddComponent<Busy>();
        // Two separate ways to be left out: the object inactive, or the component disabled.
        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;

        f.Scene.Input.KeyDown(Key.Enter);
        f.Frames(1);

        Assert.Equal(new[] { Key.Enter }, shown.Keys);
        Assert.Empty(hidden.Keys);
        Assert.Empty(disabled.Keys);
    }
}
