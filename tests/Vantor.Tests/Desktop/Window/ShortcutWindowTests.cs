using System.Globalization;
using Vantor.Desktop.Window;
using Vantor.Engine;
using V = Vantor.Game.SceneSetup.ScreenValues;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The shortcut keys sent through the X server to a level in the real window (1280×720, canvas
/// units equal to pixels): H spends a hint, P pauses and resumes, F1 lists the controls, N asks
/// to leave, Escape closes what each opened and goes back from the level table.
/// </summary>
public sealed class ShortcutWindowTests : OwnDisplayTest
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    public ShortcutWindowTests()
        : base("vantor-shortcuts-")
    {
    }

    [WindowFact(NeedsXdotool = true)]
    public void H_P_F1_N_and_Escape_act_in_the_window()
    {
        using var program = VantorProcess.Start(
            Environment,
            "--data-dir", Path.Combine(Folder, "data"), "--level", "1", "--seed", "3", "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(Display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Xdotool.Run(Display.Name, "windowfocus", "--sync", window);
        var (ox, oy) = Xdotool.Origin(Display.Name, window);

        // Left of the board (the level's backdrop, or the pause panel's); inside the left edge of
        // the question's dialog and of the list of controls; the hint count's badge.
        var side = (ox + 40, oy + (Height / 2));
        var question = (ox + (Width / 2) - 260, oy + (Height / 2));
        var controls = (ox + (Width / 2) - 390, oy + (Height / 2));
        var badge = (X: ox + 410, Y: oy + 6, W: 26, H: 24);

        bool Is((int X, int Y) p, XwdFrame f, Color c) => Screenshot.Distance(f.At(p.X, p.Y), c) < 0.04f;
        var (_, wrong) = Display.Poll(f => f.At(side.Item1, side.Item2).B > 0.3f ? null : $"{f.At(side.Item1, side.Item2)} left of the board", TimeSpan.FromSeconds(20));
        Assert.True(wrong is null, $"the level's backdrop never showed: {wrong}\n{program}");
        var level = Display.Settle((ox, oy, Width, Height), null, TimeSpan.FromSeconds(1), Limit);

        var failures = new List<string>();
        // Each key's answer once the screen has taken it and stands still (panels fade in and out).
        var last = level;
        void Key(string key, string what, Func<XwdFrame, bool> shown)
        {
            Xdotool.Run(Display.Name, "key", key);
            last = Display.Settle((ox, oy, Width, Height), last, TimeSpan.FromSeconds(0.4), Limit);
            if (!shown(last))
            {
                failures.Add($"{key}: {what}");
            }
        }

        bool Level(XwdFrame f) => !Is(side, f, V.Backdrop) && !Is(question, f, V.Dialog) && !Is(controls, f, V.Dialog);
        Key("h", "the hint count did not change", f => f.Differing(level, badge) > 20);
        Key("p", "no pause panel", f => Is(side, f, V.Backdrop));
        Key("p", "the pause panel stayed", Level);
        Key("F1", "no list of controls", f => Is(controls, f, V.Dialog));
        Key("Escape", "the list stayed, or the pause under it went too", f => !Is(controls, f, V.Dialog) && Is(side, f, V.Backdrop));
        Key("Escape", "the pause panel stayed", Level);
        Key("n", "no question", f => Is(question, f, V.Dialog));
        Key("Escape", "the question stayed", Level);
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + program);
        CloseButton.Press(Display.Name, RaylibHost.Title);
        program.WaitForExit(TimeSpan.FromSeconds(20));
    }

    [WindowFact(NeedsXdotool = true)]
    public void Escape_goes_back_from_the_level_table_to_home()
    {
        // The pointer off the window: over Play it would light it.
        Xdotool.Run(Display.Name, "mousemove", "0", "0");
        using var program = VantorProcess.Start(
            Environment,
            "--data-dir", Path.Combine(Folder, "table"), "--width", Text(Width), "--height", Text(Height));
        var window = CloseButton.WaitForWindow(Display.Name, RaylibHost.Title).ToString(CultureInfo.InvariantCulture);
        Xdotool.Run(Display.Name, "windowfocus", "--sync", window);
        var (ox, oy) = Xdotool.Origin(Display.Name, window);

        // Above Play's caption on home; the top of level 1's cell in the table.
        string? Home(XwdFrame f) => Screenshot.Distance(f.At(ox + (Width / 2), oy + 312), V.Primary) < 0.05f ? null : "no Play on home";
        string? Table(XwdFrame f) => Screenshot.Distance(f.At(ox + 252, oy + 142), V.CellOpen) < 0.05f ? null : "no level 1 in the table";
        Assert.Null(Display.Poll(Home, TimeSpan.FromSeconds(20)).Wrong);
        Xdotool.Run(Display.Name, "key", "Return");
        Assert.Null(Display.Poll(Table, Limit).Wrong);
        Xdotool.Run(Display.Name, "key", "Escape");
        Assert.Null(Display.Poll(Home, Limit).Wrong);
        CloseButton.Press(Display.Name, RaylibHost.Title);
        program.WaitForExit(TimeSpan.FromSeconds(20));
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
