using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;

namespace Vantor.Tests.Support;

/// <summary>
/// Plays a headless game with keys only, as a player at the keyboard would, and keeps every key
/// it sent (so a window can be sent the same).
/// </summary>
public sealed class KeyPlayer(HeadlessGame game)
{
    private Dictionary<(int, int), Key>? steps;

    public List<Key> Sent { get; } = new();

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    public BoardCursor Cursor => game.Scene.Find(GameScene.CursorName)!.GetComponent<BoardCursor>()!;

    public void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Sent.Add(k);
            game.PressKey(k);
        }
    }

    /// <summary>The button with the ring now (the focus of the panel in front, drawn), or null.</summary>
    public GameObject? Ringed() => FocusScope.RingTarget(game.Scene, out var node) ? node.Object : null;

    /// <summary>Tab until the named button has the ring (a bounded walk).</summary>
    public void TabTo(string name)
    {
        var target = game.Screens.ShownButton(name) ?? throw new InvalidOperationException(name + " is not shown");
        for (var i = 0; i < 40 && Ringed() != target; i++)
        {
            Keys(Key.Tab);
        }

        if (Ringed() != target)
        {
            throw new InvalidOperationException("Tab never reached " + name);
        }
    }

    /// <summary>
    /// The arrow that moves the board cursor one cell each way, found by trying from where it
    /// stands (the camera decides); the cursor ends where it began.
    /// </summary>
    public Dictionary<(int, int), Key> ArrowSteps()
    {
        if (steps is not null)
        {
            return steps;
        }

        var found = new Dictionary<(int, int), Key>();

        foreach (var (go, back) in new[] { (Key.Right, Key.Left), (Key.Down, Key.Up) })
        {
            // At the board's edge one of the two cannot move: the other then shows the way.
            var (r, c) = (Cursor.row, Cursor.col);
            Keys(go);
            var (first, second) = (go, back);
            if ((Cursor.row, Cursor.col) == (r, c))
            {
                (first, second) = (back, go);
                Keys(back);
            }

            var d = (Cursor.row - r, Cursor.col - c);
            if (d == (0, 0))
            {
                throw new InvalidOperationException($"neither {go} nor {back} moves the cursor");
            }

            found[d] = first;
            found[(-d.Item1, -d.Item2)] = second;
            Keys(second);
        }

        steps = found;
        return found;
    }

    public void MoveCursorTo(Vec2 cell)
    {
        var s = ArrowSteps();
        while (Cursor.row != cell.R)
        {
            Keys(s[(Math.Sign(cell.R - Cursor.row), 0)]);
        }

        while (Cursor.col != cell.C)
        {
            Keys(s[(0, Math.Sign(cell.C - Cursor.col))]);
        }
    }

    /// <summary>A pair the availability scan finds, picked with the cursor, Enter and Space; returns once it is gone and the board at rest.</summary>
    public (Vec2 A, Vec2 B) PairByCursor()
    {
        if (!Board.CheckIsAvailable() || Board.HINT_POS0 is not { } a || Board.HINT_POS1 is not { } b)
        {
            throw new InvalidOperationException("no pair on the board");
        }

        var first = Board.listTile[a.R, a.C];
        MoveCursorTo(a);
        Keys(Key.Enter);
        MoveCursorTo(b);
        Keys(Key.Space);
        game.Until(() => !first.ActiveSelf && AtRest(), 300);
        return (a, b);
    }

    private static bool AtRest() =>
        Board.listScipt.Cast<Tile>().All(t => t is null || (!t.isMoving && t.listTarget.Count == 0));
}
