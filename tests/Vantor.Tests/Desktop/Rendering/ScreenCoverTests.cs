/*
 * Pins down when the UI renderer may report that the canvas hides the 3D scene behind it. The
 * theory starts from one panel that does cover the screen and spoils a single property per case,
 * so a failure names the property that was missed. The last test asks the same question of the
 * game's real canvas, before and after a level starts.
 */
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Tests.Game.Level;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Rendering;

public sealed class ScreenCoverTests
{
    /// <summary>
    /// "opaque" has no branch in the switch below: it is the untouched panel, the only one expected
    /// to cover.
    /// </summary>
    public static TheoryData<string, bool> Panels => new()
    {
        { "opaque", true },
        { "see-through colour", false },
        { "group alpha", false },
        { "rounded corners", false },
        { "picture", false },
        { "inset", false },
        { "turned", false },
        { "filled part", false },
        { "switched off", false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Only_a_shown_plain_opaque_full_screen_rectangle_hides_the_3d(string kind, bool covers)
    {
        var f = new EngineFixture();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        f.Scene.Canvas = canvas;
        f.Scene.SetScreenSize(1280, 720);
        var panel = new GameObject("panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        rect.Stretch();
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.1f, 0.2f, 1);
        switch (kind)
        {
            case "see-through colour":
                image.Color = image.Color with { A = 0.9f };
                break;
            case "group alpha":
                // The image's own colour keeps alpha 1 here; only the group on the same object
                // makes it see-through.
                panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case "rounded corners":
                image.CornerRadius = 12;
                break;
            case "picture":
                image.Texture = new Texture("button", "ui/buttons.png", 0, 0, 100, 100);
                break;
            case "inset":
                // Leaves a 40-unit strip along one edge uncovered.
                rect.Stretch(0, 0, 0, 40);
                break;
            case "turned":
                // 0.1 radians is nearly 6 degrees, enough to pull the corners of a full-screen
                // rectangle off the screen's.
                panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
                break;
            case "filled part":
                image.Fill = FillMethod.Vertical;
                break;
            case "switched off":
                panel.SetActive(false);
                break;
        }

        Assert.Equal(covers, UiRenderer.CoversScreen(canvas));
    }

    [Fact]
    public void The_games_home_screen_hides_the_board_and_a_started_level_shows_it()
    {
        var game = new LevelBoard();
        Assert.True(UiRenderer.CoversScreen(game.Scene.Canvas));

        game.Start(1);
        // Lets the board run for 120 frames after the start, so the check sees the canvas of a
        // level under way.
        game.Frames(120);
        Assert.False(UiRenderer.CoversScreen(game.Scene.Canvas));
    }
}
