/*
 * Runs the real program on an Xvfb display, drives it with xdotool and judges it by the pixels of
 * saved screen grabs. Tests that aim at a button or tile also build a HeadlessGame of the same
 * size as a guide, whose layout and camera tell where the target lies in the window. xdotool's
 * mousemove takes those window pixels as they are; reading a grab needs the window's Origin added.
 * WaitFor repeats a grab and its measure until the look is reached, and the last grab stays in the
 * temporary folder, where later checks read it by name.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Window;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The real program as a player meets it: how to play at the first start only, the pointer's
/// looks on buttons and tiles, and, on a machine whose link opener finds no browser, the toast a
/// click on Rate puts up.
/// </summary>
public sealed class PlayerWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    /// <summary>
    /// The program and the guide both get this size; a position worked out in the guide holds in
    /// the real window only while the two agree.
    /// </summary>
    private const int Width = 1024;
    private const int Height = 768;

    private readonly XvfbDisplay display;
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own folder for data and
    /// grabs, while the display is shared by the class.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-nolink-").FullName;

    public PlayerWindowTests(XvfbDisplay display) => this.display = display;

    [WindowFact(NeedsXdotool = true)]
    public void A_first_start_shows_how_to_play_escape_closes_it_and_the_next_start_does_not_show_it()
    {
        // Both starts use this one data directory: the second can know that how to play was shown
        // only from what the first left here.
        var data = Path.Combine(folder, "first");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        string[] arguments = ["--data-dir", data, "--width", Text(Width), "--height", Text(Height)];
        using (var first = VantorProcess.StartFirstTime(environment, arguments))
        {
            var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
            var at = Origin(window);
            // 20000 pixels are about 2.5% of the 1024 x 768 window, far above the 100 that count
            // as gone below.
            var cards = WaitFor(() => Count(at, "first", V.HelpCard), n => n > 20000);
            Assert.True(cards > 20000, $"the first start shows no how-to-play cards ({cards} pixels)\n{first}");

            Xdotool.Run(display.Name, "key", "--window", window, "Escape");
            var after = WaitFor(() => Count(at, "closed", V.HelpCard), n => n < 100);
            Assert.True(after < 100, $"Escape left how to play up ({after} pixels)\n{first}");
            // Few card pixels would also be true of an empty window, so the home panel's own
            // colour has to be there too.
            Assert.True(Count(at, "home", V.Primary) > 5000, "the home panel's Play is not in view");
            // The first program has to be gone before the second starts, as the window is looked
            // up by its title.
            CloseButton.Press(display.Name, RaylibHost.Title);
            first.WaitForExit(TimeSpan.FromSeconds(20));
        }

        using var again = VantorProcess.StartFirstTime(environment, arguments);
        var second = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        // That something stays away cannot be polled for: WaitFor would stop at the first low
        // count, perhaps before the cards had time to come up. Hence one fixed wait and one look.
        Thread.Sleep(1500);
        var shown = Count(Origin(second), "again", V.HelpCard);
        Assert.True(shown < 100, $"how to play came up again at the second start ({shown} pixels)\n{again}");
        CloseButton.Press(display.Name, RaylibHost.Title);
        again.WaitForExit(TimeSpan.FromSeconds(20));
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_pointer_over_the_hint_button_lights_it_and_shows_its_key()
    {
        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", Path.Combine(folder, "hover"), "--level", "1", "--seed", "3", "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(1000);
        // Level, seed and size repeat the program's arguments so that both lay out the same
        // screen; the data folder is a separate one, as the program is still running on its own.
        using var guide = new HeadlessGame(SqliteStores.Open, 3, Path.Combine(folder, "hover-guide"), new GameOptions { StartLevel = 1, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(2);
        var canvas = guide.Scene.Canvas!;
        // The button's rectangle is read next, so the layout is brought up to date first.
        canvas.UpdateLayout();
        var r = UiRenderer.ToPixels(guide.Screens.ShownButton("hint")!.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, Height);
        var at = Origin(window);
        // The plate is sampled a fifth of the way down while the pointer goes to the middle: on a
        // button 50 pixels high, 10 and 25 pixels below its top.
        var (px, py) = (at.X + (int)(r.X + (r.Width / 2)), at.Y + (int)(r.Y + (r.Height * 0.2f)));

        var beforeFile = Path.Combine(folder, "hover-before.png");
        ScreenGrab.Save(display.Name, beforeFile);
        Xdotool.Run(display.Name, "mousemove", "--window", window, Text((int)(r.X + (r.Width / 2))), Text((int)(r.Y + (r.Height / 2))));
        // Moving the origin down by the button's lower edge leaves only what lies beneath it to be
        // counted, so tooltip-coloured pixels higher up do not pass for the tip. The last grab,
        // hover.png, is read again below.
        var tip = WaitFor(() => Count((at.X, at.Y + (int)(r.Y + r.Height)), "hover", V.Tooltip), n => n > 500);
        using var before = new Screenshot(beforeFile);
        using var after = new Screenshot(Path.Combine(folder, "hover.png"));
        Assert.True(tip > 500, $"no tooltip under the hint button ({tip} pixels)\n{program}");
        Assert.True(Screenshot.Distance(before.At(px, py), after.At(px, py)) > 0.04f, $"the hint button's plate did not change under the pointer: {before.At(px, py)} then {after.At(px, py)}");
        CloseButton.Press(display.Name, RaylibHost.Title);
        program.WaitForExit(TimeSpan.FromSeconds(20));
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_pointer_over_a_tile_lights_it_and_leaving_puts_the_light_out()
    {
        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", Path.Combine(folder, "tile"), "--level", "1", "--seed", "3", "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(1000);
        using var guide = new HeadlessGame(SqliteStores.Open, 3, Path.Combine(folder, "tile-guide"), new GameOptions { StartLevel = 1, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(2);
        var centre = TileTop(guide, new Vec2(2, 3));
        // Tile (2, 4) is the neighbour, so the distance is one tile's pitch. With 62 pixels
        // between centres this is 27, and the square of side 54 stays inside the tile's own share
        // of the board.
        var cell = (int)(Vector2.Distance(centre, TileTop(guide, new Vec2(2, 4))) * 0.45f);
        var at = Origin(window);
        var box = (X: at.X + (int)centre.X - cell, Y: at.Y + (int)centre.Y - cell, Side: 2 * cell);

        var before = Path.Combine(folder, "tile-before.png");
        ScreenGrab.Save(display.Name, before);
        Xdotool.Run(display.Name, "mousemove", "--window", window, Text((int)centre.X), Text((int)centre.Y));
        // A twentieth of the square has to change: 145 of 2916 pixels for a side of 54. That is
        // enough for a ring or a tint and more than a few stray pixels.
        var lit = WaitFor(() => Changed(before, box, "tile-lit"), n => n > box.Side * box.Side / 20);
        Assert.True(lit > box.Side * box.Side / 20, $"the tile under the pointer did not light ({lit} of {box.Side * box.Side} pixels changed)\n{program}");
        // The light belongs to the rounded face; the cube's corners around it must look as they
        // did at rest.
        AssertCornersKept(before, Path.Combine(folder, "tile-lit.png"), Corners(guide, new Vec2(2, 3), at), "lit");

        // Four pixels from the window's left edge, halfway down, the pointer is off the tile.
        Xdotool.Run(display.Name, "mousemove", "--window", window, "4", Text(Height / 2));
        // Fewer differing pixels than one side of the square, such as 53 of 2916, count as the old
        // look.
        var left = WaitFor(() => Changed(before, box, "tile-left"), n => n < box.Side);
        Assert.True(left < box.Side, $"the light stayed after the pointer left ({left} pixels differ from before)\n{program}");
        CloseButton.Press(display.Name, RaylibHost.Title);
        program.WaitForExit(TimeSpan.FromSeconds(20));
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_tile_held_down_looks_darker_until_the_button_is_up()
    {
        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            "--data-dir", Path.Combine(folder, "press"), "--level", "1", "--seed", "3", "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(1000);
        using var guide = new HeadlessGame(SqliteStores.Open, 3, Path.Combine(folder, "press-guide"), new GameOptions { StartLevel = 1, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(2);
        var centre = TileTop(guide, new Vec2(2, 3));
        var at = Origin(window);
        // The middle of the top, inside the highlight's ring: picture and plate.
        var half = (int)(Vector2.Distance(centre, TileTop(guide, new Vec2(2, 4))) * 0.3f);
        var box = (X: at.X + (int)centre.X - half, Y: at.Y + (int)centre.Y - half, Side: 2 * half);

        var rest = Path.Combine(folder, "press-rest.png");
        ScreenGrab.Save(display.Name, rest);
        Xdotool.Run(display.Name, "mousemove", "--window", window, Text((int)centre.X), Text((int)centre.Y));
        // The hover look has to be on the screen and saved before the press, because
        // press-hover.png is what the held look is compared with. The count is dropped here; the
        // brightness check below judges the outcome.
        WaitFor(() => Changed(rest, box, "press-hover"), n => n > box.Side * box.Side / 20);
        var hover = Path.Combine(folder, "press-hover.png");
        // Only the press is sent, so the button stays down while the grabs are taken.
        Xdotool.Run(display.Name, "mousedown", "1");
        WaitFor(() => Changed(hover, box, "press-down"), n => n > box.Side * box.Side / 4);
        var (atRest, over, down) = (Brightness(rest, box), Brightness(hover, box), Brightness(Path.Combine(folder, "press-down.png"), box));
        // Released before the assertions, so that a failing one does not leave the button down on
        // the display the other tests share.
        Xdotool.Run(display.Name, "mouseup", "1");
        AssertCornersKept(rest, Path.Combine(folder, "press-down.png"), Corners(guide, new Vec2(2, 3), at), "held down");
        // Darker means at least a tenth below both other looks: with 0.600 under the pointer and
        // 0.580 at rest, the held top must be under 0.522.
        Assert.True(down < over * 0.9f && down < atRest * 0.9f, $"the tile held down is not darker: {down:F3} held, {over:F3} under the pointer, {atRest:F3} at rest\n{program}");

        // Let go: the tap selects (its ring lies outside this square) and the top is as at rest.
        var up = WaitFor(() => (int)(1000 * Math.Abs(Brightness(Grab("press-up"), box) - atRest)), n => n < 15);
        // WaitFor measures in whole numbers, so the difference is in thousandths: 0.0149 becomes
        // 14 and passes, 0.015 or more does not.
        Assert.True(up < 15, $"the top did not come back after the button was up: {up / 1000f:F3} from its brightness at rest\n{program}");
        CloseButton.Press(display.Name, RaylibHost.Title);
        program.WaitForExit(TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// Returns the path so that a grab can be measured in the same expression; a repeated name
    /// overwrites the earlier picture.
    /// </summary>
    private string Grab(string name)
    {
        var file = Path.Combine(folder, name + ".png");
        ScreenGrab.Save(display.Name, file);
        return file;
    }

    // The mean of r, g and b over the square.
    private static float Brightness(string file, (int X, int Y, int Side) box)
    {
        using var shot = new Screenshot(file);
        var sum = 0f;
        for (var y = box.Y; y < box.Y + box.Side; y++)
        {
            for (var x = box.X; x < box.X + box.Side; x++)
            {
                var c = shot.At(x, y);
                sum += (c.R + c.G + c.B) / 3;
            }
        }

        // The square needs a side above zero, or the mean would be 0 / 0, which is NaN.
        return sum / (box.Side * box.Side);
    }

    // Points of the top just inside each square corner and outside the face's rounded outline:
    // where the cube's top shows round the face, in pixels of the screen.
    private static (int X, int Y)[] Corners(HeadlessGame guide, Vec2 cell, (int X, int Y) at)
    {
        // The tile comes from a static and only the camera from the guide, so the guide has to be
        // built and run for some frames before this is called.
        var tile = MainObjControl.Instant.typeAction.listTile[cell.R, cell.C];
        var c = (BoardSetup.PlateFX / 2) - 0.005f;
        return [.. new[] { (-c, -c), (-c, c), (c, -c), (c, c) }.Select(p =>
        {
            var v = guide.Scene.MainCamera!.WorldToViewportPoint(Vector3.Transform(new Vector3(p.Item1, BoardSetup.TopPlateY, p.Item2), tile.Transform.WorldMatrix));
            // Viewport heights run from 0 at the bottom to 1 at the top, screen rows downwards: a
            // v.Y of 0.75 is row 192 of 768. The window's origin is added because these points are
            // looked up in grabs of the whole screen.
            return (at.X + (int)MathF.Round(v.X * Width), at.Y + (int)MathF.Round((1 - v.Y) * Height));
        })];
    }

    /// <summary>
    /// Works on grabs already saved, so both files must hold their final look by now. The limit of
    /// 0.02 is half of what Changed takes for a difference, so a faint tint at a corner fails too.
    /// </summary>
    private static void AssertCornersKept(string restFile, string lookFile, (int X, int Y)[] corners, string look)
    {
        using var rest = new Screenshot(restFile);
        using var now = new Screenshot(lookFile);
        foreach (var (x, y) in corners)
        {
            Assert.True(Screenshot.Distance(rest.At(x, y), now.At(x, y)) < 0.02f, $"the {look} tile's corner at ({x}, {y}), outside its rounded face, changed: {rest.At(x, y)} then {now.At(x, y)}");
        }
    }

    // Where the top of a tile shows in the window, in pixels from its top left.
    private static Vector2 TileTop(HeadlessGame guide, Vec2 cell)
    {
        var tile = MainObjControl.Instant.typeAction.listTile[cell.R, cell.C];
        var box = tile.GetComponent<BoxCollider>()!;
        // The collider's centre raised by half its height is the middle of its top face; the world
        // matrix then applies the tile's own place and turn.
        var top = Vector3.Transform(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0), tile.Transform.WorldMatrix);
        var v = guide.Scene.MainCamera!.WorldToViewportPoint(top);
        return new Vector2(v.X * Width, (1 - v.Y) * Height);
    }

    // Pixels of the square that differ between the screen saved before and the screen now.
    private int Changed(string beforeFile, (int X, int Y, int Side) box, string name)
    {
        // Each poll overwrites the same file, so after WaitFor it holds the picture that gave the
        // returned count.
        var file = Path.Combine(folder, name + ".png");
        ScreenGrab.Save(display.Name, file);
        using var before = new Screenshot(beforeFile);
        using var now = new Screenshot(file);
        var n = 0;
        for (var y = box.Y; y < box.Y + box.Side; y++)
        {
            for (var x = box.X; x < box.X + box.Side; x++)
            {
                n += Screenshot.Distance(before.At(x, y), now.At(x, y)) > 0.04f ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Measures once at the start and then up to 50 times more, 100 ms apart, so it gives up after
    /// five seconds plus the time of the measures. The last value comes back whether or not it
    /// satisfied done, so the caller has to check it.
    /// </summary>
    private static int WaitFor(Func<int> measure, Func<int, bool> done)
    {
        var n = measure();
        for (var i = 0; i < 50 && !done(n); i++)
        {
            Thread.Sleep(100);
            n = measure();
        }

        return n;
    }

    // Pixels of a colour in the window.
    private int Count((int X, int Y) at, string name, Color colour)
    {
        var file = Path.Combine(folder, name + ".png");
        ScreenGrab.Save(display.Name, file);
        using var shot = new Screenshot(file);
        // Cut to the screen's right and bottom edges: with the window at X 100 on a screen 1024
        // wide, 924 columns are counted.
        return shot.Count(at.X, at.Y, Math.Min(Width, shot.Width - at.X), Math.Min(Height, shot.Height - at.Y), colour, 0.03f);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Rate_with_no_browser_shows_the_toast()
    {
        // The opener below is a shell script made executable through Unix file modes, which .NET
        // does not support on Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // An opener that answers as xdg-open does when no browser is set up.
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        var opener = Path.Combine(bin, "xdg-open");
        // The exit code 3 is what the end of the test looks for in the program's error output.
        File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The folder goes in front, so that a lookup through PATH meets this xdg-open before an
        // installed one.
        var path = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");

        using var program = VantorProcess.Start(
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PATH"] = path },
            "--data-dir", Path.Combine(folder, "data"), "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(800);

        using var guide = new HeadlessGame(SqliteStores.Open, 1, Path.Combine(folder, "guide"), new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(2);
        var canvas = guide.Scene.Canvas!;
        canvas.UpdateLayout();
        var rate = guide.Screens.ShownButton("rate")!;
        var r = UiRenderer.ToPixels(rate.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, Height);

        var (x, y) = Origin(window);
        // The lower part may hold light pixels already, so the toast is judged by the rise from
        // this count.
        var before = LightPixels(x, y, "before");
        Xdotool.Run(display.Name, "mousemove", "--window", window, Text((int)(r.X + (r.Width / 2))), Text((int)(r.Y + (r.Height / 2))));
        Thread.Sleep(120);
        // The waits before and during the press leave the program time to draw frames with the
        // pointer in place and with the button down.
        Xdotool.Run(display.Name, "mousedown", "1", "sleep", "0.15", "mouseup", "1");

        var after = 0;
        for (var i = 0; i < 40 && after - before < 400; i++)
        {
            Thread.Sleep(100);
            after = LightPixels(x, y, "after");
        }

        Assert.True(after - before >= 400, $"no toast came up: {before} light pixels in the lower part before the click, {after} after\n{program}");
        // The opener's exit may be reported later than the toast is seen, so the error output gets
        // up to five seconds more.
        for (var i = 0; i < 50 && !program.Errors.Contains("exited with code 3", StringComparison.Ordinal); i++)
        {
            Thread.Sleep(100);
        }

        Assert.Contains("exited with code 3", program.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs after each test, when its using locals have ended the program and closed the pictures.
    /// A folder that cannot be deleted must not fail the test, so an IOException is dropped.
    /// </summary>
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

    // White toast text in the window's lowest fifth, where the toast comes up.
    private int LightPixels(int x, int y, string name)
    {
        var file = Path.Combine(folder, name + ".png");
        ScreenGrab.Save(display.Name, file);
        using var shot = new Screenshot(file);
        var n = 0;
        // 768 * 4 / 5 is 614 in whole numbers, so rows 614 to 767 of the window are read, less any
        // beyond the screen.
        for (var py = y + (Height * 4 / 5); py < Math.Min(shot.Height, y + Height); py++)
        {
            for (var px = x; px < Math.Min(shot.Width, x + Width); px++)
            {
                n += Screenshot.Distance(shot.At(px, py), PlatformSetup.ToastTextColor) < 0.1f ? 1 : 0;
            }
        }

        return n;
    }

    private (int X, int Y) Origin(string window)
    {
        var lines = Xdotool.Run(display.Name, "getwindowgeometry", "--shell", window).Split('\n');
        // xdotool prints lines such as X=12; the text after the equals sign is parsed. A missing
        // key throws in First, so a failed lookup does not pass for position 0.
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"));
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
