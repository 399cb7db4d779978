using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Screens;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Screens;

/// <summary>
/// The first key on a screen just shown, with no ring yet: one Enter presses the button the
/// screen starts on, one arrow moves from it; on the board they pick and move with the frame.
/// </summary>
public sealed class FirstKeyTests
{
    // One pair left: (1,1) and the cell above it, (1,2).
    private static readonly string LastPair = "1-1-" + string.Concat(Enumerable.Repeat("x-", 142));

    public static TheoryData<string> Screens => new(ScreenMap.Order);

    private static MainCanvas Main => MainCanvas.Main;

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    private static string Shown(HeadlessGame game) => string.Join(",", game.Screens.Shown());

    // A game with the screen in front, reached without keys (so no ring shows yet).
    private static (HeadlessGame Game, KeyPlayer Player) Open(string screen)
    {
        var game = new HeadlessGame(SqliteStores.Open, seed: 9, options: new GameOptions { HowToPlayOnFirstStart = screen == "help" });
        game.Frames(1);
        switch (screen)
        {
            case "home":
            case "help":
                break;
            case "select":
                Settings.SetMaxLevel(3);
                Main.startGameScript.SetActive(false);
                Main.selectLevelScript.SetActive(false);
                Main.Reset(false, false);
                break;
            case "win":
                Settings.SetSave(LastPair);
                LevelStart.Restart(1, true);
                game.Frames(2);
                game.TapCell(1, 1);
                game.TapCell(1, 2);
                game.Until(() => Main.winScript.AllowButton, 300);
                break;
            default:
                LevelStart.Restart(1);
                game.Frames(2);
                Action? open = screen switch
                {
                    "pause" => Main.inGameScript.Pause,
                    "ask-new" => Main.inGameScript.New,
                    "ask-exit" => Main.inGameScript.Exit,
                    "lose" => Main.lostScript.GameOver,
                    "controls" => () => game.Screens.Panels.Single(p => p.Name == "controls").Panel.SetActive(true),
                    _ => null,
                };
                open?.Invoke();
                game.Frames(2);
                break;
        }

        Assert.Equal(screen, game.Screens.Shown().Last(s => s != "select" || screen == "select"));
        var player = new KeyPlayer(game);
        Assert.Null(player.Ringed());
        return (game, player);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_enter_presses_the_button_the_screen_starts_on(string screen)
    {
        var (game, player) = Open(screen);
        using var _ = game;
        var start = game.Query.FocusedButton;
        player.Keys(Key.Enter);
        game.Wait(1.5);
        var (shown, check) = screen switch
        {
            "home" => ("select", true),
            "select" => ("hud", Settings.GetLevel() == 3),
            "hud" => ("hud", Board.pos1 == new Vec2(1, 1)),
            "win" => ("hud", Settings.GetLevel() == 2),
            "lose" => ("hud", MainState.allowButton),
            "ask-new" or "ask-exit" or "pause" => ("hud", Time.TimeScale == 1 && MainState.allowButton && Settings.GetLevel() == 1),
            "controls" => ("hud", true),
            "help" => ("home,select", true),
            _ => throw new ArgumentException(screen),
        };
        Assert.Equal(shown, Shown(game));
        Assert.True(check, $"one Enter on {screen} did not do what its start button does");
        if (start is not null && start.ActiveInHierarchy)
        {
            Assert.Same(start, player.Ringed());
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_arrow_moves_from_where_the_screen_starts(string screen)
    {
        var (game, player) = Open(screen);
        using var _ = game;
        if (screen == "hud")
        {
            player.Keys(Key.Up);
            Assert.Equal((1, 2), (player.Cursor.row, player.Cursor.col));
            Assert.True(player.Cursor.frame.Enabled);
            return;
        }

        // Each arrow from the start, the ring hidden again before it: it shows where the arrow went.
        var scope = FocusScope.Current(game.Scene)!;
        var start = scope.Focused!;
        var moved = new List<Key>();
        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
        {
            scope.Focus(start);
            game.Scene.Input.FocusVisible = false;
            player.Keys(key);
            Assert.Contains(screen, game.Screens.Shown());
            Assert.Same(scope.Focused!.GameObject, player.Ringed());
            if (scope.Focused != start)
            {
                moved.Add(key);
            }
        }

        // The pause panel, the help and the list of controls have one button: the arrows show it.
        Assert.Equal(screen is "pause" or "help" or "controls", moved.Count == 0);
    }
}
