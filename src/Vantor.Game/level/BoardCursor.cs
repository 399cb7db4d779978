using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Shell;

namespace Vantor.Game.Level;

/// <summary>
/// Keyboard play: the arrow keys move a frame over the board's cells, Enter or Space taps the
/// tile under it through the same gates as a pointer tap. Every key acts at once and shows the
/// frame, while a level is being played; using the pointer hides it. Enter or Space after the
/// pointer was used only brings the frame back on its cell: the tile it would tap is not to be
/// seen, and the pointer may have picked one the tap would match or drop.
/// </summary>
public sealed class BoardCursor : Behaviour
{
    // The frame's height above the tile tops, so it never fights with the plates.
    private const float Lift = 0.012f;

    public MeshRenderer frame = null!;
    public int row = 1;
    public int col = 1;
    public bool used;

    /// <summary>The pointer was used since a key last showed the frame.</summary>
    public bool pointed;

    /// <summary>A square frame in the y = 0 plane, facing up: outer half-size 0.5, border width w.</summary>
    public static Mesh FrameMesh(float border)
    {
        var o = 0.5f;
        var i = o - border;
        var v = new[]
        {
            new Vector3(-o, 0, -o), new Vector3(o, 0, -o), new Vector3(o, 0, o), new Vector3(-o, 0, o),
            new Vector3(-i, 0, -i), new Vector3(i, 0, -i), new Vector3(i, 0, i), new Vector3(-i, 0, i),
        };
        var mesh = new Mesh("cursor frame") { Vertices = v };
        // Four border strips, each two triangles wound clockwise seen from above.
        mesh.Triangles = new[]
        {
            0, 4, 1, 1, 4, 5,
            1, 5, 2, 2, 5, 6,
            2, 6, 3, 3, 6, 7,
            3, 7, 0, 0, 7, 4,
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    public override void Awake() => GameObject.Scene.Input.PointerUsed += PointerUsed;

    private void PointerUsed()
    {
        pointed = true;
        if (used)
        {
            used = false;
            Place();
        }
    }

    public override bool OnKeyDown(Key key)
    {
        if (MainState.state != MainState.State.Ingame || key > Key.Space)
        {
            return false;
        }

        var board = MainObjControl.Instant.typeAction;
        if (board.row < 3 || board.col < 3)
        {
            return false;
        }

        // A board of another size may have started since the last key.
        Clamp(board);
        switch (key)
        {
            case Key.Up:
                Step(new Vector2(0, 1));
                break;
            case Key.Down:
                Step(new Vector2(0, -1));
                break;
            case Key.Left:
                Step(new Vector2(-1, 0));
                break;
            case Key.Right:
                Step(new Vector2(1, 0));
                break;
            case Key.Enter:
            case Key.Space:
                if (used || !pointed)
                {
                    board.listScipt[row, col].Press();
                }

                break;
        }

        used = true;
        pointed = false;
        Clamp(board);
        Place();
        return true;
    }

    private void Clamp(GamePlaying board)
    {
        row = Math.Clamp(row, 1, board.row - 2);
        col = Math.Clamp(col, 1, board.col - 2);
    }

    // Moves one cell in the board direction that looks most like the arrow on screen.
    private void Step(Vector2 screenDirection)
    {
        var camera = GameObject.Scene.MainCamera;
        var board = MainObjControl.Instant.typeAction;
        var boardObject = MainObjControl.Instant.cubeCreater.Transform;
        (int dr, int dc) best = (0, 0);
        var bestScore = float.NegativeInfinity;
        foreach (var (dr, dc) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
        {
            var from = Vector3.Transform(board.POS[row, col], boardObject.WorldMatrix);
            var to = Vector3.Transform(board.POS[row, col] + new Vector3(dr, 0, dc), boardObject.WorldMatrix);
            var delta = camera is null
                ? new Vector2(to.X - from.X, from.Z - to.Z)
                : camera.WorldToViewportPoint(to) - camera.WorldToViewportPoint(from);
            if (delta.LengthSquared() == 0)
            {
                continue;
            }

            var score = Vector2.Dot(Vector2.Normalize(delta), screenDirection);
            if (score > bestScore)
            {
                bestScore = score;
                best = (dr, dc);
            }
        }

        row += best.dr;
        col += best.dc;
    }

    // A level ends, or Tab takes the keys into the HUD, without a key for the board: the frame
    // follows in the frames that run anyway, and never keeps the scene awake.
    public override void Update()
    {
        base.Update();
        if (frame.Enabled != Shown)
        {
            Place();
        }
    }

    // While a level is played, from the first key on (till the pointer is used), unless a button of the HUD has the keys.
    private bool Shown =>
        used && MainState.state == MainState.State.Ingame && MainObjControl.Instant.typeAction.listTile.Length > 0
        && !FocusScope.RingTarget(GameObject.Scene, out _);

    /// <summary>Puts the frame over its cell; hides it outside play, before the first key and while the HUD has the keys.</summary>
    public void Place()
    {
        var board = MainObjControl.Instant.typeAction;
        var show = Shown;
        frame.Enabled = show;
        if (!show)
        {
            return;
        }

        var boardObject = MainObjControl.Instant.cubeCreater.Transform;
        var top = board.listScipt[1, 1].faceRender.Transform.Position.Y;
        var cell = Vector3.Transform(board.POS[row, col], boardObject.WorldMatrix);
        Transform.Position = new Vector3(cell.X, top + Lift, cell.Z);
        Transform.LocalScale = new Vector3(boardObject.LossyScale.X, 1, 1);
    }

    public override void Start() => Place();
}
