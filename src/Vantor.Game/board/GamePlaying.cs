using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Level;
using Vantor.Game.Shell;

namespace Vantor.Game.Board;

/// <summary>
/// The board logic: occupancy, cell positions, the selection and the handling of a tap.
/// The path search, hints and the match removal live in the other parts of this class.
/// </summary>
public partial class GamePlaying : Behaviour
{
    // References.
    public CuberCreater cuberCreater = null!;
    public GameObject[,] listTile = new GameObject[0, 0];
    public Tile[,] listScipt = new Tile[0, 0];
    public TypeAction typeAction = null!;

    // Board size and geometry, set by PreLoad.
    public int row;
    public int col;
    public int centerRow;
    public int centerCol;
    public int winValue;
    public float newBarScale;
    public float maxR;
    public float maxC;

    // Grids, row × col including the ring.
    public bool[,] map = new bool[0, 0];
    public Vector3[,] POS = new Vector3[0, 0];
    public bool[,] SHIT = new bool[0, 0];
    public Vec2[,] SHIT_ROOT_POS = new Vec2[0, 0];

    // Selection and per-level state.
    public Vec2? pos1;
    public Vec2? pos2;
    public int checkType;
    public int number;
    public int sizeBlock;
    public bool isGameOver;
    public bool isPause;

    // Hint and auto-play state.
    public Vec2? found0;
    public Vec2? found1;
    public Vec2? HINT_POS0;
    public Vec2? HINT_POS1;
    public int tcount;
    public bool isAuto;
    public bool autued;

    // Path search state.
    public Vec2 POS1_SAVE;
    public Vec2? POS_SAVE_MIDDLE;
    public Vec2? CheckShit_Fast_temp;

    // Direction k steps by (DY[k], DX[k]): up, down, left, right.
    public readonly int[] DY = [-1, 1, 0, 0];
    public readonly int[] DX = [0, 0, -1, 1];
    public readonly int[] D = [-1, 1];

    /// <summary>Once at start-up, after the builder created the tiles.</summary>
    public void PreLoad()
    {
        typeAction = MainObjControl.Instant.typeAction;
        PreLoad(cuberCreater.numberRow, cuberCreater.numberCol, cuberCreater.newBarScale);
    }

    /// <summary>Sizes the board and allocates its grids.</summary>
    public void PreLoad(int numberRow, int numberCol, float barScale)
    {
        row = numberRow;
        col = numberCol;
        centerRow = (row - 2) / 2;
        centerCol = ((col - 2) / 2) + 1;
        winValue = (row - 2) * (col - 2) / 2;
        newBarScale = barScale;
        maxR = (newBarScale * (row - 2) * 0.5f) + 0.2f;
        maxC = ((col - 2) * 0.5f) + 0.2f;
        map = new bool[row, col];
        SHIT = new bool[row, col];
        POS = new Vector3[row, col];
        SHIT_ROOT_POS = new Vec2[row, col];
    }

    /// <summary>Stops the pending removal steps and auto-play of this board.</summary>
    public void StopLevelRoutines()
    {
        StopAllCoroutines();
        pendingRemovals.Clear();
        autued = false;
    }

    /// <summary>At every level reset, before the level's board is built.</summary>
    public void Reset()
    {
        number = 0;
        pendingRemovals.Clear();
        isGameOver = false;
        isPause = false;
        listTile = cuberCreater.listTile;
        listScipt = cuberCreater.listScipt;
        SetValue();
        pos1 = null;
        pos2 = null;
        ResetFind();
        ForgetHint();
        autued = false;
    }

    internal void SetValue()
    {
        for (var r = 1; r < row - 1; r++)
        {
            for (var c = 1; c < col - 1; c++)
            {
                map[r, c] = true;
            }
        }

        for (var r = 0; r < row; r++)
        {
            for (var c = 0; c < col; c++)
            {
                SHIT_ROOT_POS[r, c] = new Vec2(0, 0);
                POS[r, c] = new Vector3((-row * 0.5f) + 0.5f + r, -0.1f, (-col * 0.5f) + 0.5f + c);
            }
        }
    }

    /// <summary>The level's shifting rule: level mod 7, with 7 for a remainder of 0.</summary>
    public void SetTypePlay(int currentLevel) => checkType = Map.Rule(currentLevel);

    /// <summary>A tap on the tile at (nRow, nCol).</summary>
    public void SetMapValue(GameObject tileObj, int nRow, int nCol)
    {
        if (isGameOver || isPause)
        {
            return;
        }

        // A tile still sliding to its cell goes on sliding: put at once onto its cell, it would
        // cover the matched tile still vanishing there, then jump back into its slide.
        if (!listScipt[nRow, nCol].isMoving)
        {
            var p = POS[nRow, nCol];
            var t = tileObj.Transform;
            t.LocalPosition = new Vector3(p.X, t.LocalPosition.Y, p.Z);
        }

        Clicked(nRow, nCol);
    }

    private void Clicked(int nRow, int nCol)
    {
        var v = new Vec2(nRow, nCol);
        if (pos1 is { } p && p == v)
        {
            DeSelect();
        }
        else if (pos1 is not null)
        {
            Check(v);
        }
        else
        {
            Select(v);
        }
    }

    private void Select(Vec2 v)
    {
        pos1 = v;
        pos2 = null;
        Move(TileAt(v), true, false);
        if (found0 is not null && !IsHinted(TileAt(v)))
        {
            ResetFind();
        }
    }

    private void DeSelect()
    {
        if (pos1 is { } p)
        {
            TileAt(p).MoveDown();
        }

        pos1 = null;
        pos2 = null;
        ResetFind();
    }

    private void Check(Vec2 v)
    {
        pos2 = v;
        typeAction.CallAction(checkType, v);
        pos1 = null;
        pos2 = null;
    }

    /// <summary>The rejection of a pair: failure sound, first tile lowered, hint reset.</summary>
    public void CheckFail()
    {
        MainAudio.Main.PlaySound(TypeAudio.SoundFalse);
        if (pos1 is { } p)
        {
            TileAt(p).MoveDown();
        }

        ResetFind();
    }

    /// <summary>True when the tiles at pos1 and pos2 show the same animal.</summary>
    public bool CheckSame() =>
        pos1 is { } a && pos2 is { } b && TileAt(a).index == TileAt(b).index;

    /// <summary>Raises (with the choice sound) or lowers a tile's highlight.</summary>
    public void Move(Tile thisTileScript, bool isUp, bool isFind)
    {
        if (isUp)
        {
            MainAudio.Main.PlaySound(TypeAudio.SoundChoice);
            thisTileScript.MoveUp(isFind);
        }
        else
        {
            thisTileScript.MoveDown();
        }
    }

    /// <summary>Cells between two points of one row, else rows between them.</summary>
    public int GetDistance(Vec2 disVec1, Vec2 disVec2) =>
        disVec1.R == disVec2.R ? Math.Abs(disVec1.C - disVec2.C) : Math.Abs(disVec1.R - disVec2.R);

    /// <summary>Returns every tile's picture material to the cache.</summary>
    public void SetMat()
    {
        for (var r = 1; r < row - 1; r++)
        {
            for (var c = 1; c < col - 1; c++)
            {
                listScipt[r, c].SetMat();
            }
        }
    }

    private Tile TileAt(Vec2 v) => listScipt[v.R, v.C];
}
