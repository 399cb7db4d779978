using Vantor.Tests.Support;
using static Vantor.Tests.Desktop.Window.ScreenShotTests;

namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// A player's way through the screens in the real window, at four window shapes: a continued save
/// opening paused with its level and time left, New to the level table, back home, Continue into
/// the furthest level, hint presses. Each shot is checked where the headless replay puts things.
/// </summary>
[Collection(SceneWindowCollection.Name)]
public sealed class PlayerScreensTests : IClassFixture<XvfbDisplay>, IDisposable
{
    // Level 3 with two pairs left.
    private static readonly string TwoPairs = Board(new() { [(8, 4)] = "3", [(8, 5)] = "3", [(2, 2)] = "6", [(2, 8)] = "6" });

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-player-").FullName;

    public PlayerScreensTests(XvfbDisplay display) => this.display = display;

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(960, 960)]
    public void A_continued_save_the_table_home_and_continue_show_where_the_player_is(int width, int height)
    {
        var script = new ScreenScript
        {
            Initial = store =>
            {
                store.SetInt("maxlevel", 6);
                store.SetInt("level", 3);
                store.SetInt("loadsave", 1);
                store.SetInt("timesave", 120);
                store.SetString("save", TwoPairs);
            },
        };
        script.Add("start", "wait 0.5", Shoot("paused"), "print screens");
        script.Add("press resume", "wait 0.3", "press new", "wait 0.3", "press new-ok", "wait 1", Shoot("table"), "print screens");
        script.Add("press back", "wait 1", Shoot("home"), "print screens");
        script.Add("press continue", "wait 1.2", Shoot("continued"), "print screens");
        script.Add("press hint", "wait 0.3", "press hint", "wait 0.3", Shoot("hinted"), "print hud");

        var printed = script.RunInWindow(display.Name, Path.Combine(folder, "window"), width, height);
        var (views, replayed) = script.Replay(Path.Combine(folder, "replay"), width, height);
        Assert.Equal(replayed, printed);
        Assert.Equal(
            ["screens hud,pause", "screens select", "screens home,select", "screens hud", "hud level=\"Level 6/100\" hints=1 sound=on theme=0 set=1 stuck=false"],
            printed.Where(l => l.StartsWith("screens ", StringComparison.Ordinal) || l.StartsWith("hud ", StringComparison.Ordinal)));

        var failures = new List<string>();
        void Check(string name, string front, Action<Screenshot, ScreenView, List<string>>? more = null)
        {
            using var shot = new Screenshot(Shot(name));
            var view = views[Shot(name)];
            var found = new List<string>();
            Expect(found, view.Front == front, $"the front panel is {view.Front}, not {front}");
            Buttons(shot, view, found);
            Texts(shot, view, found, t => view.Table is not { } port || !t.Value.StartsWith("LEVEL ", StringComparison.Ordinal) || t.Rect.Within(port));
            more?.Invoke(shot, view, found);
            failures.AddRange(found.Select(f => $"{name}.png ({width}x{height}): {f}"));
        }

        // Level 3 has 565 s; 120 s were used.
        Check("paused", "pause", (_, view, f) => Expect(f, view.Texts.Any(t => t.Value == "Level 3 \u00b7 7:25 left"), "the pause panel does not name the level and the time left"));
        Check("table", "select", (_, view, f) => Expect(f, view.Buttons.ContainsKey("back"), "the level table has no way back"));
        Check("home", "home");
        Check("continued", "hud", (_, view, f) => Expect(f, view.Texts.Any(t => t.Value == "Level 6/100"), "Continue did not start level 6"));
        Check("hinted", "hud");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public void Dispose()
    {
        try
        {
            if (Environment.GetEnvironmentVariable("KEEPSHOTS") is null) { Directory.Delete(folder, true); }
        }
        catch (IOException)
        {
        }
    }

    private string Shot(string name) => Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "shots")).FullName, name + ".png");

    private string Shoot(string name) => "screenshot " + Shot(name);
}
