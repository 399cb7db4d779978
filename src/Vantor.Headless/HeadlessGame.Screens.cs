using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Screens;
using Vantor.Game.Shell;

namespace Vantor.Headless;

/// <summary>What a player does on the screens, through the same input path as the window's.</summary>
public sealed partial class HeadlessGame
{
    private const int MaxDrags = 40;

    // Game time a pair's removal and its slides may take, and the win panel after the last one.
    private const double SettleSeconds = 10;

    // Far past the longest press and lock of a button (0.05 + 0.05 s of the press, 0.3 s locked).
    private const double LockLimitSeconds = 2;

    // Far past the height of a press (0.05 s).
    private const double PressLimitSeconds = 0.5;

    /// <summary>The screens' panels and buttons by name.</summary>
    public ScreenMap Screens => Query.Screens;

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

        PressWhenReady(button, () => TapUi(button));
        return true;
    }

    // A press as a player makes it who waits for the button: one still locked from its last press
    // is waited for first, unless the game stands still (then the press is ignored, as it is for
    // the player); a press the button takes has reached its handlers when this returns.
    private void PressWhenReady(GameObject? button, Action press)
    {
        if (button is null)
        {
            press();
            return;
        }

        WaitWhile(() => Query.Locked(button) && !Query.Frozen, LockLimitSeconds);
        var idle = !Query.Locked(button);
        var presses = Query.Presses(button);
        press();
        if (idle)
        {
            WaitWhile(() => Query.PressUnder(button, presses), PressLimitSeconds);
        }
    }

    /// <summary>Drags the level table until the level's cell is wholly in view, then taps it.</summary>
    public void Select(int level)
    {
        var units = Query.LevelCells;
        if (level < 1 || level > units.Count)
        {
            throw new InvalidOperationException($"the level table has cells 1 to {units.Count}, not {level}");
        }

        if (!Query.LevelTableShown || Screens.Shown().Any(n => n != "select"))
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
        if (Query.WhatStopsPlay() is { } stop)
        {
            throw new InvalidOperationException("solve cannot play: " + stop);
        }

        var moves = 0;
        while (Query.Playing)
        {
            if (Query.Scan() is not { Available: true, First: { } a, Second: { } b })
            {
                break;
            }

            var first = Query.TileAt(a);
            TapCell(a.R, a.C);
            TapCell(b.R, b.C);
            moves++;
            try
            {
                Until(() => !first.ActiveSelf && Query.AtRest, FramesIn(SettleSeconds));
            }
            catch (TimeoutException)
            {
                var why = Query.WhatStopsPlay() is { } reason ? ": " + reason : "";
                throw new InvalidOperationException($"the pair {a.Print()}{b.Print()} did not go (move {moves}){why}");
            }
        }

        if (Query.Board.GameOver)
        {
            // The win panel comes up with the last removal.
            WaitWhile(() => Query.Win is null, SettleSeconds);
        }

        var result = Query.Win is not null ? "won" : Query.Lost ? "lost" : "stuck";
        return (moves, result);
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
