using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Screens;
using Vantor.Game.Shell;

namespace Vantor.Desktop.Headless;

/// <summary>What a player does on the screens, through the same input path as the window's.</summary>
public sealed partial class HeadlessGame
{
    private const int MaxDrags = 40;
    private const int SettleFrames = 600;

    /// <summary>The screens' panels and buttons by name.</summary>
    public ScreenMap Screens =>
        Scene.Canvas?.GameObject.GetComponent<ScreenMap>() ?? throw new InvalidOperationException("This game has no screens.");

    /// <summary>
    /// Clicks the middle of the shown button of that name, as a player does who waits for the
    /// button to be ready; false when none is on screen. A button with a press effect acts at the
    /// height of its press: the frames up to then are run too. One still locked from its last
    /// press is waited for first, unless the game stands still (then the click is ignored, as
    /// it is for the player).
    /// </summary>
    public bool Press(string name)
    {
        if (Screens.ShownButton(name) is not { } button)
        {
            return false;
        }

        var effect = button.GetComponent<OnClickCanvasButton>();
        for (var i = 0; effect is { IsRunning: true } && Scene.Clock.TimeScale > 0 && i < 120; i++)
        {
            Frames(1);
        }

        var idle = effect is { IsRunning: false };
        var presses = effect?.Presses ?? 0;
        TapUi(button);
        for (var i = 0; idle && i < 30 && effect!.Presses == presses && effect.IsRunning; i++)
        {
            Frames(1);
        }

        return true;
    }

    /// <summary>Drags the level table until the level's cell is wholly in view, then taps it.</summary>
    public void Select(int level)
    {
        var select = MainCanvas.Main.selectLevelScript;
        var units = select.listUnit;
        if (level < 1 || level > units.Length)
        {
            throw new InvalidOperationException($"the level table has cells 1 to {units.Length}, not {level}");
        }

        if (!select.GameObject.ActiveInHierarchy || Screens.Shown().Any(n => n != "select"))
        {
            throw new InvalidOperationException("the level table is not on screen");
        }

        var cell = units[level - 1].GameObject;
        var scroll = ScrollOf(cell) ?? throw new InvalidOperationException("the level table has no scroll view");
        var view = scroll.GameObject.GetComponent<RectTransform>()!;
        for (var i = 0; i < MaxDrags; i++)
        {
            Scene.Canvas!.UpdateLayout();
            var port = view.WorldRect();
            var r = cell.GetComponent<RectTransform>()!.WorldRect();
            var below = port.Y - r.Y;
            var above = r.Max.Y - port.Max.Y;
            if (below <= 0 && above <= 0)
            {
                TapUi(cell);
                return;
            }

            // Dragging up shows the cells below; at most 60 % of the view per drag.
            var limit = port.Height * 0.6f;
            var dy = below > 0 ? MathF.Min(below + 8, limit) : -MathF.Min(above + 8, limit);
            Drag(port.Center, dy, MathF.Abs(dy) < DragThresholdUnits() ? DragThresholdUnits() + 2 : 0);
        }

        throw new InvalidOperationException($"cell {level} could not be scrolled into view");
    }

    /// <summary>
    /// A press, a slow move by dy canvas units (up is positive) and a release. With a run-up, the
    /// pointer first goes that much further, then back: a move shorter than the drag threshold
    /// still scrolls (the view follows the pointer only once it has gone past the threshold).
    /// </summary>
    public void Drag(Vector2 from, float dy, float runUp = 0)
    {
        const int steps = 6;
        Scene.Input.PointerDown(from);
        Frames(1);
        if (runUp > 0)
        {
            Scene.Input.PointerMove(from + new Vector2(0, dy + (MathF.Sign(dy) * runUp)));
            Frames(1);
        }

        for (var k = 1; k <= steps; k++)
        {
            Scene.Input.PointerMove(from + new Vector2(0, dy * k / steps));
            Frames(1);
        }

        Scene.Input.PointerUp(from + new Vector2(0, dy));
        Frames(1);
    }

    /// <summary>
    /// Plays the board out: while the level is played and the availability scan finds a pair,
    /// taps both and waits for the removal and every slide to end. Returns the moves and
    /// "won", "lost" or "stuck".
    /// </summary>
    public (int Moves, string Result) Solve()
    {
        var board = MainObjControl.Instant.typeAction;
        if (WhatStopsPlay(board) is { } stop)
        {
            throw new InvalidOperationException("solve cannot play: " + stop);
        }

        var moves = 0;
        while (MainState.state == MainState.State.Ingame && !board.isGameOver && !board.isPause)
        {
            if (!board.CheckIsAvailable() || board.HINT_POS0 is not { } a || board.HINT_POS1 is not { } b)
            {
                break;
            }

            var first = board.listTile[a.R, a.C];
            TapCell(a.R, a.C);
            TapCell(b.R, b.C);
            moves++;
            try
            {
                Until(() => !first.ActiveSelf && AtRest(board), SettleFrames);
            }
            catch (TimeoutException)
            {
                var why = WhatStopsPlay(board) is { } reason ? ": " + reason : "";
                throw new InvalidOperationException($"the pair {a.Print()}{b.Print()} did not go (move {moves}){why}");
            }
        }

        var main = MainCanvas.Main;
        if (board.isGameOver)
        {
            // The win panel comes up with the last removal.
            for (var i = 0; i < SettleFrames && !main.winScript.GameObject.ActiveInHierarchy; i++)
            {
                Frames(1);
            }
        }

        var result = main.winScript.GameObject.ActiveInHierarchy ? "won"
            : main.lostScript.GameObject.ActiveInHierarchy ? "lost"
            : "stuck";
        return (moves, result);
    }

    // Why a player's taps on the board would not play the level shown now; null when they would.
    private string? WhatStopsPlay(GamePlaying board)
    {
        var main = MainCanvas.Main;
        // Outside a level (or after it) the result line says how it stands.
        if (MainState.state != MainState.State.Ingame || board.isGameOver || main.selectLevelScript.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (board.isPause || main.pauseScript.IsShown)
        {
            return "the game is paused (press resume)";
        }

        if (main.inGameScript.IsAsking)
        {
            return "a question is open (answer it first)";
        }

        if (main.faderScript.image.Enabled)
        {
            return "the screen is fading (wait for the fade to end)";
        }

        if (Scene.Clock.TimeScale == 0)
        {
            return "the game's clock stands still (time scale 0): no match would end";
        }

        if (!MainState.allowButton)
        {
            return "the board takes no taps now (its input gate is closed)";
        }

        if (board.pos1 is { } selected)
        {
            return $"the tile at {selected.Print()} is selected (tap it again to let it go)";
        }

        return null;
    }

    private static bool AtRest(GamePlaying board)
    {
        foreach (var tile in board.listScipt)
        {
            if (tile is not null && (tile.isMoving || tile.listTarget.Count > 0))
            {
                return false;
            }
        }

        return true;
    }

    // The drag threshold in canvas units.
    private float DragThresholdUnits() => Scene.PixelDragThreshold / (Scene.Canvas?.ScaleFactor ?? 1f);

    private static ScrollView? ScrollOf(GameObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { } scroll)
            {
                return scroll;
            }
        }

        return null;
    }
}
