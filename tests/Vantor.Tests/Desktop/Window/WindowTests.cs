/*
 * Runs the game and its bench program on a virtual X display and checks the screenshots they
 * write, or how they react to real input. Most picture tests build the same scene a second time in
 * the test process, without a window, and use its camera and transforms to work out which pixel
 * shows which object and what colour it should have. The two scenes must therefore agree in size,
 * level and seed, or the samples land on the wrong spots. Program and Bench run a process to its
 * end and require exit code 0; the click test starts one and leaves it running, and the test of a
 * failing screenshot expects exit code 1.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Desktop.Rendering;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.FrameBench;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The real program in a window: screenshots checked pixel by pixel against where the same scene,
/// built headless, puts its objects; and a real click through the X server.
/// </summary>
public sealed class WindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-window-").FullName;

    public WindowTests(XvfbDisplay display) => this.display = display;

    // The face picture's bevel and filtering stray this far from its middle colour.
    private const float FaceTolerance = 0.12f;

    /// <summary>
    /// Each read builds a new dictionary, so a change to one does not reach the next run.
    /// </summary>
    private Dictionary<string, string?> Environment => new() { ["DISPLAY"] = display.Name };

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_game_opens_on_its_board_over_the_backdrop(int width, int height)
    {
        var png = Path.Combine(folder, $"board-{width}x{height}.png");
        using var run = Program("--frames", "3", "--screenshot", png, "--data-dir", folder, "--seed", "7", "--level", "1", "--width", Text(width), "--height", Text(height));
        using var shot = new Screenshot(png);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours(8) > 200, "the frame looks blank");

        // The headless twin gets the same seed, size and start level as the program above; its
        // camera and matrices are valid for the screenshot only because of that.
        using var game = new HeadlessGame(SqliteStores.Open, seed: 7, width: width, height: height, options: new GameOptions { StartLevel = 1 });
        game.Frames(1);
        var camera = game.Scene.MainCamera!;
        Vector2 Pixel(Vector3 world)
        {
            // Viewport coordinates run from 0 to 1 with y upwards, while image rows count down
            // from the top, hence 1 - v.Y. At 1280x720 the viewport point (0.5, 0.25) is pixel
            // (640, 540).
            var v = camera.WorldToViewportPoint(world);
            return new Vector2(v.X * width, (1 - v.Y) * height);
        }

        var backdrop = game.Scene.Find(BoardSetup.BackdropName)!.GetComponent<MeshRenderer>()!.Material!;
        foreach (var (x, y) in new[] { (4, 4), (4, height / 2), (width / 2, height - 5), (width - 5, height - 5) })
        {
            // The half moves the sample to the pixel's centre, where the gradient is evaluated on
            // screen: column 4 of 1280 is 4.5 / 1280, about 0.0035.
            var expected = BackgroundGradient.At(
                (x + 0.5f) / width,
                1 - ((y + 0.5f) / height),
                backdrop.GetColor(ShaderContract.LeftColor),
                backdrop.GetColor(ShaderContract.MidleColor),
                backdrop.GetColor(ShaderContract.FrontColor));
            AssertNear(expected, shot.At(x, y), 0.03f, $"backdrop at ({x}, {y})");
        }

        // A tile of the front row (column 1, nearest the camera): its whole near side shows.
        var tile = MainObjControl.Instant.cubeCreater.listTile[8, 1].Transform.WorldMatrix;
        // The point is given in the tile's own space, in the middle of the face towards the
        // camera, and the world matrix carries it into the scene.
        var side = shot.At(Pixel(Vector3.Transform(new Vector3(0, 0, -BoardSetup.CubeZ / 2), tile)));
        // Near the top plate's far left corner: inside its bevel, outside the picture.
        var top = shot.At(Pixel(Vector3.Transform(new Vector3(-0.37f, BoardSetup.PicturePlateY, 0.37f), tile)));
        AssertNear(FlatLight.Shade(BoardSetup.CubeColor, -Vector3.UnitZ), side, 0.03f, "the cube's near side");
        AssertNear(RepoFiles.FaceColour(0), top, FaceTolerance, "the top plate around the picture: the first theme's face");
        // Both colours could be within tolerance and still be hard to tell apart; this demands a
        // visible step between top and side.
        Assert.True(Screenshot.Distance(side, top) > 0.15f, $"the top {top} and the side {side} look alike");

        // The side catches light along its top edge and darkens towards its foot: a block, not a card.
        float Light(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);
        // 40 % of the way from the middle to either edge, in the pixel that point falls in: the side is
        // a few pixels tall, smaller on a squarer window, and the nearest pixel centre may lie past it.
        Color OnSide(float up)
        {
            // The value up is a share of the full height, with the edges at 0.5 and -0.5, so 0.4
            // lies a tenth of the height below the top edge and -0.4 as far above the foot.
            var p = Pixel(Vector3.Transform(new Vector3(0, up * BoardSetup.CubeY, -BoardSetup.CubeZ / 2), tile));
            return shot.At((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
        }

        var edge = OnSide(0.4f);
        var foot = OnSide(-0.4f);
        Assert.True(Light(edge) > Light(side) + 0.05f, $"the side's top edge {edge} is not lighter than its middle {side}");
        Assert.True(Light(foot) < Light(side) - 0.05f, $"the side's foot {foot} is not darker than its middle {side}");
    }

    [WindowFact]
    public void The_renderer_draws_flat_lit_cubes_plates_the_line_and_the_ui()
    {
        // No size is passed to the bench, so these two must equal the size its window opens at.
        const int width = 1280;
        const int height = 720;
        var png = Path.Combine(folder, "demo.png");
        using var run = Bench("--bench-scene", SyntheticScenes.Demo, "--frames", "3", "--screenshot", png, "--data-dir", folder);
        using var shot = new Screenshot(png);

        var scene = SyntheticScenes.Build(SyntheticScenes.Demo, Services(width, height));
        var camera = scene.MainCamera!;
        Vector2 Pixel(Vector3 world)
        {
            var v = camera.WorldToViewportPoint(world);
            return new Vector2(v.X * width, (1 - v.Y) * height);
        }

        // The bare cube: its top and its near side, each one flat shade of its colour.
        var (position, color) = SyntheticScenes.DemoCubes[2];
        // Positions are cube centres, so half the size leads from there to a face.
        var half = new Vector3(BoardSetup.CubeX, BoardSetup.CubeY, BoardSetup.CubeZ) / 2;
        AssertNear(FlatLight.Shade(color, Vector3.UnitY), shot.At(Pixel(position + new Vector3(0.2f, half.Y, -0.2f))), 0.03f, "the cube's top");
        AssertNear(FlatLight.Shade(color, -Vector3.UnitZ), shot.At(Pixel(position + new Vector3(0.2f, 0, -half.Z))), 0.03f, "the cube's near side");

        // The picture plate lies over the top plate, which shows around the picture.
        var (platedPosition, _) = SyntheticScenes.DemoCubes[0];
        // 0.44 to the left is still on the top plate but already beyond the picture.
        AssertNear(BoardSetup.NormalTopColor, shot.At(Pixel(platedPosition + new Vector3(-0.44f, BoardSetup.PicturePlateY, 0))), 0.03f, "the top plate");
        // The picture's own colours are not checked, only that something other than the bare plate
        // is drawn there.
        Assert.True(Screenshot.Distance(BoardSetup.NormalTopColor, shot.At(Pixel(platedPosition + new Vector3(0, BoardSetup.PicturePlateY, -0.1f)))) > 0.1f, "no picture on the plate");

        // The line: the core along its middle, the glow at its edge, over everything.
        var middle = Pixel((SyntheticScenes.DemoLine[1] + SyntheticScenes.DemoLine[2]) / 2);
        AssertNear(EffectsSetup.LineColor, shot.At(middle), 0.03f, "the line's core");
        // A quarter of the sum is 0.095, midway between 0.06 and 0.13, the halves of the two
        // numbers, which lands in the glow outside the core. Multiplying by height / ViewHeight
        // turns world units into pixels.
        var glowOffset = (0.12f + 0.26f) / 4 * height / camera.ViewHeight;
        var glowAt = middle - new Vector2(0, glowOffset);
        var behind = BackgroundGradient.At(glowAt.X / width, 1 - (glowAt.Y / height), BoardSetup.LeftColor, BoardSetup.MidleColor, BoardSetup.FrontColor);
        // Drawn once, the glow replaces a share of the backdrop equal to its alpha; drawn twice it
        // would cover more. An alpha of 0.5 would give 0.5 once but 0.75 twice, so overlapping
        // pieces of the line would show here.
        AssertNear(Color.Lerp(behind, EffectsSetup.LineGlow with { A = 1 }, EffectsSetup.LineGlow.A), shot.At(glowAt), 0.04f, "the line's glow, blended once");

        // The UI: a rounded panel with its title, a picture, a button.
        var canvas = scene.Canvas!;
        Rect RectOf(string name) => scene.Find(name)!.GetComponent<RectTransform>()!.WorldRect();
        var panel = UiRenderer.ToPixels(RectOf("Panel"), canvas.ScaleFactor, height);
        AssertNear(SyntheticScenes.DemoPanelColor, shot.At((int)panel.X + 4, (int)(panel.Y + (panel.Height / 2))), 0.02f, "the panel's left edge");
        // One pixel in from both edges, a square corner would already have the panel's colour.
        Assert.True(Screenshot.Distance(SyntheticScenes.DemoPanelColor, shot.At((int)panel.X + 1, (int)panel.Y + 1)) > 0.1f, "the panel's corner is not rounded");
        var title = shot.Count((int)panel.X, (int)panel.Y, (int)panel.Width, (int)panel.Height, SyntheticScenes.DemoTitleColor, 0.05f);
        Assert.True(title > 500, $"only {title} pixels of the title's colour in the panel");
        var picture = UiRenderer.ToPixels(RectOf("Picture"), canvas.ScaleFactor, height);
        // An image that was not drawn would leave nearly the whole rectangle in the colour of its
        // corner pixel; at least a fifth of it has to differ.
        Assert.True(
            shot.Count((int)picture.X, (int)picture.Y, (int)picture.Width, (int)picture.Height, shot.At((int)picture.X, (int)picture.Y), 0.02f) < picture.Width * picture.Height * 0.8f,
            "the picture image is empty");
        var button = UiRenderer.ToPixels(RectOf("Quit"), canvas.ScaleFactor, height);
        AssertNear(SyntheticScenes.DemoButtonColor, shot.At((int)button.X + 6, (int)(button.Y + (button.Height / 2))), 0.02f, "the button");

        // The demo's toast: white letters in a dark box near the bottom middle.
        var toast = shot.Count((width / 2) - 250, height - 110, 500, 90, Color.White, 0.05f);
        Assert.True(toast > 150, $"only {toast} white pixels where the toast should be");
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_quick_click_reaches_the_button_and_escape_does_not_close_the_window()
    {
        // Started without waiting for its end, since it has to run while xdotool sends the input.
        using var program = VantorProcess.StartBench(Environment, "--bench-scene", SyntheticScenes.Demo, "--data-dir", folder);
        var window = Tool("search", "--sync", "--onlyvisible", "--name", "^Vantor$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        Tool("windowfocus", "--sync", window);
        Tool("key", "Escape");
        // Gives the program time to act on the key; checked at once, it would still be running
        // either way.
        Thread.Sleep(500);
        Assert.False(program.HasExited, "Escape closed the window:\n" + program);

        var scene = SyntheticScenes.Build(SyntheticScenes.Demo, Services(1280, 720));
        // The button's place comes from a twin of the scene at 1280x720, the size the demo window
        // must have for the click to hit.
        var button = UiRenderer.ToPixels(scene.Find("Quit")!.GetComponent<RectTransform>()!.WorldRect(), scene.Canvas!.ScaleFactor, 720);
        Tool("mousemove", "--window", window, Text((int)(button.X + (button.Width / 2))), Text((int)(button.Y + (button.Height / 2))));
        // Lets the program see the pointer over the button before the press arrives.
        Thread.Sleep(300);

        // Down and up 15 ms apart: shorter than a frame at 60 fps.
        Tool("mousedown", "1", "sleep", "0.015", "mouseup", "1");
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(15)), "the click did not quit the demo:\n" + program);
        Assert.Equal(0, program.ExitCode);
        // The exit alone could have another cause; this line shows that the tap reached the
        // button.
        Assert.Contains(SyntheticScenes.DemoTapLine, program.Errors);
    }

    // The frame-time reference is only fair if it draws what the game draws: the same board,
    // meshes and colours, whether through raylib's DrawMesh or through the game's renderer.
    [WindowFact]
    public void The_bare_reference_draws_the_board_the_game_renderer_draws()
    {
        var shots = new Dictionary<string, string>();
        foreach (var scene in new[] { SyntheticScenes.Bare, SyntheticScenes.Still })
        {
            shots[scene] = Path.Combine(folder, scene + ".png");
            // Both runs get the same seed so that they lay out the same board, and a data folder
            // each so that neither sees what the other stored.
            using var run = Bench("--bench-scene", scene, "--bench-frames", "2", "--screenshot", shots[scene], "--seed", "3", "--data-dir", Path.Combine(folder, scene));
            Assert.Contains("frames 2 at 1280x720, 433 meshes drawn per frame", run.Output);
        }

        using var bare = new Screenshot(shots[SyntheticScenes.Bare]);
        using var still = new Screenshot(shots[SyntheticScenes.Still]);
        // Two blank frames would agree perfectly, so one is first shown to hold a picture.
        Assert.True(still.DistinctColours(8) > 200, "the still frame looks blank");
        var apart = 0;
        var total = 0;
        // Every third pixel each way is enough: at 1280x720 that is 427 x 240 = 102480 samples, of
        // which fewer than 512 may differ.
        for (var y = 0; y < still.Height; y += 3)
        {
            for (var x = 0; x < still.Width; x += 3)
            {
                total++;
                if (Screenshot.Distance(bare.At(x, y), still.At(x, y)) > 0.02f)
                {
                    apart++;
                }
            }
        }

        Assert.True(apart < total / 200, $"{apart} of {total} sampled pixels differ between the bare and the still frame");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported()
    {
        // The parent folder does not exist, so the file cannot be created.
        var png = Path.Combine(folder, "no-such-folder", "shot.png");
        // Not through Bench, which would already fail on the exit code of 1 expected here.
        using var run = VantorProcess.RunBench(Environment, "--bench-scene", SyntheticScenes.Empty, "--frames", "1", "--screenshot", png, "--data-dir", folder);
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("cannot write the screenshot", run.Errors);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The scene reads the screen's size from this recording platform, so no real window is needed
    /// to lay out the camera and the UI.
    /// </summary>
    private static ServiceSet Services(int width, int height) =>
        ServiceSet.Build(platform: new RecordingPlatform { ScreenWidth = width, ScreenHeight = height });

    private static void AssertNear(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(Screenshot.Distance(expected, actual) <= tolerance, $"{what}: expected about {expected}, got {actual}");

    /// <summary>
    /// Runs the game to its end and fails with its whole output unless it exits with 0; the caller
    /// disposes the result.
    /// </summary>
    private VantorProcess Program(params string[] arguments)
    {
        var run = VantorProcess.Run(Environment, arguments);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private VantorProcess Bench(params string[] arguments)
    {
        var run = VantorProcess.RunBench(Environment, arguments);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private string Tool(params string[] arguments) => Xdotool.Run(display.Name, arguments);
}
