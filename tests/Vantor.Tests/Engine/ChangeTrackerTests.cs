/*
 * Compares a scene's change counters before and after one change. Set-up builds a label, a bar, a
 * bare tile and a loose material; the case's name then picks a single action to run between the
 * two readings. A second test holds two scenes at once to show that their counters are separate.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

/// <summary>
/// Which changes may alter the 3-D picture (the host keeps it over UI-only frames) and which the
/// UI (its walk is kept over frames that only move the world).
/// </summary>
public sealed class ChangeTrackerTests
{
    [Theory]
    [InlineData("ui image fill", false, true)]
    [InlineData("ui text", false, true)]
    [InlineData("ui object scale", false, true)]
    [InlineData("ui object hidden", false, true)]
    [InlineData("ui anchored position", false, true)]
    [InlineData("world position", true, false)]
    [InlineData("material colour", true, false)]
    [InlineData("world object hidden", true, true)]
    public void Ui_changes_leave_the_world_as_it_was_and_world_changes_the_ui(string change, bool world, bool ui)
    {
        var scene = new EngineFixture().Scene;
        var label = new GameObject("label");
        var text = label.AddComponent<Text>();
        var bar = new GameObject("bar").AddComponent<Image>();
        var tile = new GameObject("tile");
        // Attached to no object, yet a change of its colour must still count for the world.
        var material = new Material("flat");

        var changes = scene.Changes;
        // Read after the set-up, so that building the objects is not taken for the tested change.
        var (version, worldVersion, uiVersion) = (changes.Version, changes.WorldVersion, changes.UiVersion);
        // Choosing gives only a delegate; nothing changes until it is invoked. The last arm serves
        // "material colour".
        Action act = change switch
        {
            "ui image fill" => () => bar.FillAmount = 0.5f,
            "ui text" => () => text.Value = "Level 2/100",
            "ui object scale" => () => label.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f),
            "ui object hidden" => () => label.SetActive(false),
            "ui anchored position" => () => label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(3, 4),
            "world position" => () => tile.Transform.LocalPosition = new Vector3(1, 0, 0),
            "world object hidden" => () => tile.SetActive(false),
            _ => () => material.SetColor(Material.ColorProperty, Color.White),
        };
        act();

        Assert.True(changes.Version > version);
        Assert.Equal(world, changes.WorldVersion != worldVersion);
        Assert.Equal(ui, changes.UiVersion != uiVersion);
    }

    /// <summary>
    /// The tile is made between the two fixtures and so belongs to the first scene. Moving it while
    /// the second is the newest must leave the second's version alone.
    /// </summary>
    [Fact]
    public void Each_scene_counts_only_its_own_changes()
    {
        var first = new EngineFixture().Scene;
        var tile = new GameObject("tile");
        var second = new EngineFixture().Scene;
        var before = second.Changes.Version;

        tile.Transform.LocalPosition = new Vector3(2, 0, 0);

        Assert.Equal(before, second.Changes.Version);
        Assert.Equal(first, tile.Scene);
    }
}
