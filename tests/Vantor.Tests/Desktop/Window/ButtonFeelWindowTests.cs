/*
 * Runs the real program on a display of its own, moves the pointer with xdotool and judges Play by
 * the pixels on screen. A headless game of the same size runs beside it only to tell where the
 * button lies, and adding the window's origin turns that into screen positions. The first frame
 * that shows the button gives its resting colour, which later steps compare against. Each step
 * starts from the pointer and button state the one before left, so their order matters.
 */
using System.Globalization;
using Vantor.Desktop.Platform;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Window;
using Vantor.Engine;
using Vantor.Game.SceneSetup;
using Vantor.Headless;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// Home's Play under the real pointer (1024×768, the window in the middle of a larger screen):
/// lit with its tooltip while the pointer is over it, dark while held, at rest while held off it
/// and after the release there (which does not press it), and once the pointer leaves the window.
/// </summary>
public sealed class ButtonFeelWindowTests : OwnDisplayTest
{
    private const int Width = 1024;
    private const int Height = 768;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    public ButtonFeelWindowTests()
        : base("vantor-feel-")
    {
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_button_lights_under_the_pointer_darkens_while_held_and_rests_when_the_pointer_goes_off_it_or_off_the_window()
    {
        // The pointer is parked in the corner first, so that Play is not already lit when its
        // resting colour is taken.
        Xdotool.Run(Display.Name, "mousemove", "0", "0");
        using var program = VantorProcess.Start(
            Environment,
            "--data-dir", Path.Combine(Folder, "data"), "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(Display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        var (ox, oy) = Xdotool.Origin(Display.Name, window);
        // The last step leaves the window by going to screen position 0,0, which works only if the
        // window does not cover that corner.
        Assert.True(ox > 0 && oy > 0, $"the window fills the screen from ({ox},{oy}): the pointer has nowhere to leave to");

        // The size must match the real window's, or the button's position would not carry over.
        using var guide = new HeadlessGame(SqliteStores.Open, 1, Path.Combine(Folder, "guide"), new GameOptions { StartLevel = 0, AssetsFolder = AssetFolder.Locate() }, Width, Height);
        guide.Frames(2);
        var canvas = guide.Scene.Canvas!;
        canvas.UpdateLayout();
        var r = UiRenderer.ToPixels(guide.Screens.ShownButton("play")!.GetComponent<RectTransform>()!.WorldRect(), canvas.ScaleFactor, Height);

        // The plate above the caption, and the strip under the button where its tooltip comes.
        var (px, py) = (ox + (int)(r.X + (r.Width / 2)), oy + (int)(r.Y + (r.Height * 0.12f)));
        var under = (X: ox + (int)r.X, Y: oy + (int)(r.Y + r.Height), W: (int)r.Width, H: 44);
        // Counts the pixels in the strip that are close to the tooltip colour; callers take more
        // than 300 as shown and fewer than 50 as absent, which leaves room for stray matches.
        int Tip(XwdFrame f)
        {
            var n = 0;
            for (var y = under.Y; y < under.Y + under.H; y++)
            {
                for (var x = under.X; x < under.X + under.W; x++)
                {
                    n += Screenshot.Distance(f.At(x, y), V.Tooltip) <= 0.03f ? 1 : 0;
                }
            }

            return n;
        }

        float Sum(Color c) => c.R + c.G + c.B;
        // Poll gives back the frame and the last complaint, which is null once the check holds;
        // the longer limit covers the program's start.
        var (first, notShown) = Display.Poll(f => Screenshot.Distance(f.At(px, py), V.Primary) < 0.08f ? null : $"Play's plate shows {f.At(px, py)}", TimeSpan.FromSeconds(20));
        Assert.True(notShown is null, $"home's Play never showed: {notShown}\n{program}");
        var rest = first.At(px, py);

        string? AtRest(XwdFrame f) =>
            Screenshot.Distance(f.At(px, py), rest) < 0.02f && Tip(f) < 50 ? null : $"Play shows {f.At(px, py)} (at rest {rest}) and {Tip(f)} tooltip pixels";
        var failures = new List<string>();
        // A failed step is noted instead of thrown, so one run reports every step that went wrong.
        void Expect(string step, Func<XwdFrame, string?> check)
        {
            var (_, wrong) = Display.Poll(check, Limit);
            if (wrong is not null)
            {
                failures.Add($"{step}: {wrong}");
            }
        }

        // These are relative to the window, as xdotool's --window expects, whereas px and py are
        // screen positions for reading frames.
        var (cx, cy) = (Text((int)(r.X + (r.Width / 2))), Text((int)(r.Y + (r.Height / 2))));
        Xdotool.Run(Display.Name, "mousemove", "--window", window, cx, cy);
        // The three colour channels are summed, so lighting up means a rise of more than 0.06 and
        // darkening a fall of more than 0.15.
        Expect("over it", f => Sum(f.At(px, py)) > Sum(rest) + 0.06f && Tip(f) > 300 ? null : $"Play shows {f.At(px, py)} (at rest {rest}) and {Tip(f)} tooltip pixels");
        Xdotool.Run(Display.Name, "mousedown", "1");
        Expect("held", f => Sum(f.At(px, py)) < Sum(rest) - 0.15f ? null : $"Play shows {f.At(px, py)}, not darker than at rest {rest}");

        // Off the button, still in the window: at rest while held there, and let go there: no press.
        Xdotool.Run(Display.Name, "mousemove", "--window", window, "12", Text(Height - 12));
        Expect("held, off it", AtRest);
        Xdotool.Run(Display.Name, "mouseup", "1");
        Expect("released off it", AtRest);
        // A press could change the screen only after a moment, so the picture must first stay
        // still for 0.6 seconds before Play is checked once more.
        var settled = Display.Settle((ox, oy, Width, Height), null, TimeSpan.FromSeconds(0.6), Limit);
        if (AtRest(settled) is { } gone)
        {
            failures.Add($"a release off Play pressed it: {gone}");
        }

        Xdotool.Run(Display.Name, "mousemove", "--window", window, cx, cy);
        // Play has to be lit again here, or the next step could not show that leaving the window
        // puts it back to rest.
        Expect("over it again", f => Tip(f) > 300 ? null : $"{Tip(f)} tooltip pixels");
        Xdotool.Run(Display.Name, "mousemove", "0", "0");
        Expect("the pointer off the window", AtRest);
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + program);
        // Reached only when all steps held; after a failure the using disposes of the program
        // instead.
        CloseButton.Press(Display.Name, RaylibHost.Title);
        program.WaitForExit(TimeSpan.FromSeconds(20));
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
