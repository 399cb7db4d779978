using System.Diagnostics;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// Frames that change only the UI (the timer, the keyboard's focus ring) draw it over a kept copy
/// of the board's picture: what the screen shows of the board must stay what full frames showed.
/// </summary>
public sealed class RestingPictureTests : OwnDisplayTest
{
    private const int Width = 1280;
    private const int Height = 720;

    public RestingPictureTests()
        : base("vantor-rest-", Width, Height)
    {
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_board_shows_as_drawn_while_only_the_ui_changes()
    {
        using var program = StartLevel(out var window);

        // The board as the frames drawn in full leave it: looks over half a second agree.
        var waited = Stopwatch.StartNew();
        var still = Stopwatch.StartNew();
        int[]? drawn = null;
        while (waited.Elapsed < TimeSpan.FromSeconds(30) && !program.HasExited)
        {
            var look = Board(Display.Grab());
            if (drawn is null || !look.SequenceEqual(drawn) || look.Distinct().Count() <= 50)
            {
                still.Restart();
            }
            else if (still.Elapsed >= TimeSpan.FromSeconds(0.5))
            {
                break;
            }

            drawn = look;
            Thread.Sleep(50);
        }

        Assert.True(drawn is not null && drawn.Distinct().Count() > 50 && still.Elapsed >= TimeSpan.FromSeconds(0.5), "the board never showed at rest:\n" + program);

        // The focus ring goes to the HUD twice: the first such frame keeps the picture, the second
        // draws over the copy. Each is waited for on the screen: the HUD changed and stands still.
        Xdotool.Run(Display.Name, "windowfocus", "--sync", window);
        var hud = (0, 0, Width, 100);
        foreach (var press in new[] { "first", "second" })
        {
            var before = Display.Grab();
            Xdotool.Run(Display.Name, "key", "Tab");
            var after = Display.Settle(hud, before, TimeSpan.Zero, TimeSpan.FromSeconds(15));
            Assert.True(after.Differing(before, hud) > FramebufferDisplay.Noise, $"the {press} Tab moved no focus ring onto the HUD:\n{program}");
        }

        var frame = Display.Grab();
        var rest = Board(frame);
        var off = rest.Zip(drawn!).Count(p => Math.Abs((p.First & 0xFF) - (p.Second & 0xFF)) > 2
            || Math.Abs(((p.First >> 8) & 0xFF) - ((p.Second >> 8) & 0xFF)) > 2
            || Math.Abs((p.First >> 16) - (p.Second >> 16)) > 2);
        if (off > 0)
        {
            frame.SavePng(Path.Combine(Path.GetTempPath(), "vantor-rest-failed.png"), 0, 0, Width, Height);
        }

        Assert.True(off == 0, $"{off} of {rest.Length} board points changed when only the focus ring moved (screen in vantor-rest-failed.png)\n{program}");
    }

    // The focus ring moving along the HUD's buttons is drawn by frames that draw only what
    // changed; a resize away and back draws the same state whole. Left of x 160 (the clock, which
    // may step meanwhile) is not compared.
    [WindowFact(NeedsXdotool = true)]
    public void Frames_that_draw_only_what_changed_show_what_a_whole_frame_shows()
    {
        using var program = StartLevel(out var window);
        Xdotool.Run(Display.Name, "windowfocus", "--sync", window);
        var screen = (0, 0, Width, Height);
        var compared = (160, 0, Width - 160, Height);
        Display.Settle(screen, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(15));
        var inPart = Display.Grab();
        foreach (var key in new[] { "Tab", "Tab", "shift+Tab", "Tab", "Tab" })
        {
            Xdotool.Run(Display.Name, "key", key);
            inPart = Display.Settle(compared, inPart, TimeSpan.Zero, TimeSpan.FromSeconds(15));
        }

        Xdotool.Run(Display.Name, "windowsize", "--sync", window, $"{Width - 80}", $"{Height}");
        Display.Settle(screen, inPart, TimeSpan.Zero, TimeSpan.FromSeconds(15));
        Xdotool.Run(Display.Name, "windowsize", "--sync", window, $"{Width}", $"{Height}");
        var whole = Display.Settle(compared, null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(15));

        var off = whole.Differing(inPart, compared);
        if (off > 0)
        {
            inPart.SavePng(Path.Combine(Path.GetTempPath(), "vantor-part-drawn.png"), 0, 0, Width, Height);
            whole.SavePng(Path.Combine(Path.GetTempPath(), "vantor-part-whole.png"), 0, 0, Width, Height);
        }

        Assert.True(off == 0, $"{off} pixels differ between frames drawn in part and the same state drawn whole (vantor-part-drawn.png, vantor-part-whole.png)\n{program}");
    }

    // Level 1 in its window, the pointer resting off the board, on the backdrop below the clock:
    // a tile under it would light (a change of the 3-D picture, drawn in full).
    private VantorProcess StartLevel(out string window)
    {
        var program = VantorProcess.Start(
            Environment,
            "--data-dir", Folder, "--seed", "7", "--level", "1", "--width", $"{Width}", "--height", $"{Height}");
        window = Xdotool.Run(Display.Name, "search", "--sync", "--onlyvisible", "--name", "^Vantor$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool.Run(Display.Name, "mousemove", "4", $"{Height - 4}");
        return program;
    }

    // Every third pixel of the board's area (under the HUD, right of the timer bar) as 0xRRGGBB.
    private static int[] Board(XwdFrame frame)
    {
        var points = new List<int>();
        for (var y = 150; y < Height - 60; y += 3)
        {
            for (var x = 140; x < Width - 140; x += 3)
            {
                var c = frame.At(x, y);
                points.Add(((int)(c.R * 255) << 16) | ((int)(c.G * 255) << 8) | (int)(c.B * 255));
            }
        }

        return points.ToArray();
    }
}
