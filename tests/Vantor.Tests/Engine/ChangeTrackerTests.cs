using System.Numerics;
using Vantor.Engine;
using Vantor.Tests.Support;

namespace Vantor.Tests.Engine;

/// <summary>Which changes may alter the 3-D picture: the host keeps that picture over UI-only frames.</summary>
[Collection(SceneCollection.Name)]
public sealed class ChangeTrackerTests
{
    [Theory]
    [InlineData("ui image fill", false)]
    [InlineData("ui text", false)]
    [InlineData("ui object scale", false)]
    [InlineData("ui object hidden", false)]
    [InlineData("ui anchored position", false)]
    [InlineData("world position", true)]
    [InlineData("world object hidden", true)]
    [InlineData("material colour", true)]
    public void Ui_changes_count_as_changes_but_leave_the_world_as_it_was(string change, bool world)
    {
        _ = new EngineFixture();
        var label = new GameObject("label");
        var text = label.AddComponent<Text>();
        var bar = new GameObject("bar").AddComponent<Image>();
        var tile = new GameObject("tile");
        var material = new Material("flat");

        var (version, worldVersion) = (ChangeTracker.Version, ChangeTracker.WorldVersion);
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

        Assert.True(ChangeTracker.Version > version);
        Assert.Equal(world, ChangeTracker.WorldVersion != worldVersion);
    }
}
