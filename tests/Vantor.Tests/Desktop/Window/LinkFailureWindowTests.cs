/*
 * Puts a stub link opener first on the program's PATH, clicks Rate through the X server, then
 * waits for two signs: more light pixels low in the window, and the stub's exit code in the
 * program's error output. A headless game of the same size supplies the button's position. Light
 * pixels are counted before and after the click, so the verdict rests on the difference and not on
 * what the home screen already shows there.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Window;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Headless;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The real program on a machine whose link opener finds no browser: a click on Rate puts the
/// toast up over the home panel and a line in the log.
/// </summary>
public sealed class LinkFailureWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private const int Width = 1024;
    private const int Height = 768;

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-nolink-").FullName;

    public LinkFailureWindowTests(XvfbDisplay display) => this.display = display;

    [WindowFact(NeedsXdotool = true)]
    public void Rate_with_no_browser_shows_the_toast()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // An opener that answers as xdg-open does when no browser is set up.
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The stub's folder comes first, so a lookup finds it before any installed xdg-open; the
        // old PATH stays behind it for other commands.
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

        // The mouse is moved relative to the window, but the screenshot covers the whole screen,
        // so pixel counts need the window's origin added.
        var (x, y) = Origin(window);
        var before = LightPixels(x, y, "before");
        Xdotool.Run(display.Name, "mousemove", "--window", window, Text((int)(r.X + (r.Width / 2))), Text((int)(r.Y + (r.Height / 2))));
        Thread.Sleep(120);
        Xdotool.Run(display.Name, "mousedown", "1", "sleep", "0.15", "mouseup", "1");

        var after = 0;
        // Stops at the first grab with 400 more light pixels than before, and gives up after 40
        // grabs, at least four seconds.
        for (var i = 0; i < 40 && after - before < 400; i++)
        {
            Thread.Sleep(100);
            after = LightPixels(x, y, "after");
        }

        Assert.True(after - before >= 400, $"no toast came up: {before} light pixels in the lower part before the click, {after} after\n{program}");
        // The log line may arrive later than the toast, so it gets its own wait of about five
        // seconds; the assert below decides.
        for (var i = 0; i < 50 && !program.Errors.Contains("exited with code 3", StringComparison.Ordinal); i++)
        {
            Thread.Sleep(100);
        }

        Assert.Contains("exited with code 3", program.Errors, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            // With KEEPSHOTS set, the folder stays, with before.png and after.png in it.
            if (Environment.GetEnvironmentVariable("KEEPSHOTS") is null) { Directory.Delete(folder, true); }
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
        // With a height of 768 the scan starts 614 rows below the window's top; Math.Min keeps it
        // on the screen if the window reaches past the edge.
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
        // For the key "X" the line "X=12" is cut after two characters and gives 12; a missing key
        // throws.
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"));
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
