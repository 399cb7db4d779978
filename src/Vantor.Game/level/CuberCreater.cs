using System.Globalization;
using System.Numerics;
using Vantor.Engine;
using Vantor.Game.Board;
using Vantor.Game.Shell;

namespace Vantor.Game.Level;

/// <summary>
/// Owns the board's tile objects: creates one per inner cell at start-up, turns them into bricks
/// or animal tiles for every level (from the level table or from a saved board), writes the saved
/// board and switches the picture set.
/// </summary>
public class CuberCreater : Behaviour
{
    /// <summary>Pieces of a saved board are separated (and ended) by this.</summary>
    public const char Separator = '-';

    // Set with the scene.
    public Template tileTemplate = null!;
    public Transform? cam;
    public float defaultX = 1f;
    public int numberRow = 18;
    public int numberCol = 11;
    public Material faceMat = null!;
    public Material faceBgMat = null!;
    public Material stateBgMat = null!;
    public Vector3 stateBgScale = Vector3.One;

    // Filled at run time.
    public GameObject[,] listTile = new GameObject[0, 0];
    public Tile[,] listScipt = new Tile[0, 0];
    public Vector3[,] listPost = new Vector3[0, 0];
    public int[] pool = [];
    public List<int> listIntTile = new();
    public float newBarScale = 1f;
    public float startX;
    public float startZ;
    public bool isType1 = true;

    /// <summary>Raised with isType1 whenever the shown picture set is set or switched (the HUD's switch follows it).</summary>
    public event Action<bool>? RotationSwitch;

    private int InnerRows => numberRow - 2;

    private int InnerCols => numberCol - 2;

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    /// <summary>Builds every tile object once, fits the board to the screen and builds level 1.</summary>
    public void CreateTiles()
    {
        listTile = new GameObject[numberRow, numberCol];
        listScipt = new Tile[numberRow, numberCol];
        listPost = new Vector3[numberRow, numberCol];

        var maker = MainObjControl.Instant.meshMaker;
        startX = (-numberRow * 0.5f) + 1.5f;
        startZ = (-numberCol * 0.5f) + 1.5f;
        var firstZ = startZ;
        for (var r = 1; r < numberRow - 1; r++)
        {
            for (var c = 1; c < numberCol - 1; c++)
            {
                InstantNewTile(new Vector3(startX, -0.1f, startZ), r, c, maker.cubeMesh);
                startZ += 1.0f;
            }

            startX += 1.0f;
            startZ = firstZ;
        }

        var platform = Scene.Current.Services.Platform;
        FitToScreen(platform.ScreenWidth, platform.ScreenHeight);

        maker.CreateFaceMesh(defaultX * maker.x, maker.z, defaultX);
        for (var r = 1; r < numberRow - 1; r++)
        {
            for (var c = 1; c < numberCol - 1; c++)
            {
                var face = Plate("face", faceMat, maker.faceMesh);
                var faceBg = Plate("faceBg", faceBgMat, maker.faceMeshBg);
                var stateBg = Plate("stateBg", stateBgMat, maker.faceMeshBg);
                stateBg.Transform.LocalScale = stateBgScale;
                listScipt[r, c].SetFace(face, faceBg, stateBg);
            }
        }

        ResetFromLevel(1, false);
    }

    /// <summary>
    /// Fits the board to the screen's shape as a whole: its tiles keep their proportions (the
    /// phone-shaped fit of <see cref="ScreenFit"/>, which narrows them on squarer screens, is not
    /// applied on the desktop) and the view widens until the whole board is in it, centred.
    /// </summary>
    public void FitToScreen(int width, int height)
    {

        Transform.LocalScale = new Vector3(defaultX, 1f, 1f);
        newBarScale = Transform.LocalScale.X;
        BoardFit.KeepInView(this);
    }

    /// <summary>
    /// The screen-shape fit: on a screen squarer than 16:10 the board's x scale drops by
    /// 0.7 × (1.6 − ratio) and the camera moves by 3 × (1.6 − ratio) along x.
    /// </summary>
    public static (float ScaleDrop, float CameraShift) ScreenFit(int width, int height)
    {
        var longer = Math.Max(width, height);
        var shorter = Math.Min(width, height);
        if (shorter <= 0)
        {
            return (0f, 0f);
        }

        var ratio = (float)longer / shorter;
        if (ratio >= 1.6f)
        {
            return (0f, 0f);
        }

        var a = 1.6f - ratio;
        return (0.7f * a, 3f * a);
    }

    /// <summary>Turns every inner cell into a brick or an animal tile for the level.</summary>
    public void ResetFromLevel(int currenrLevel, bool isLoadFromSave)
    {
        isType1 = Settings.GetType() == 0;
        RotationSwitch?.Invoke(isType1);
        Board.isStuck = false;

        if (isLoadFromSave)
        {
            var save = Settings.GetSave();
            var problem = SavedBoard.Validate(save, InnerRows, InnerCols, MatControl.textures1.Length, out var cells);
            if (problem is null)
            {
                LoadCells(cells!);
                return;
            }

            Scene.Current.Services.Log.Line(
                "Saved board of level " + currenrLevel.ToString(CultureInfo.InvariantCulture)
                + " not loaded (" + problem + "); the level starts with a new board.");
        }

        var layout = Map.Layout(currenrLevel);
        RandomMap(currenrLevel, layout);
        var j = 0;
        for (var r = 1; r < numberRow - 1; r++)
        {
            for (var c = 1; c < numberCol - 1; c++)
            {
                if (IsInList(r, c, layout))
                {
                    MakeBrick(r, c);
                }
                else
                {
                    MakeAnimal(r, c, pool[j]);
                    j++;
                }
            }
        }
    }

    /// <summary>The saved board string: one token per inner cell, row-major, each followed by "-".</summary>
    public string GetMapSave()
    {
        var sb = new System.Text.StringBuilder(InnerRows * InnerCols * 3);
        for (var r = 1; r < numberRow - 1; r++)
        {
            for (var c = 1; c < numberCol - 1; c++)
            {
                var t = listScipt[r, c];
                if (t.isDie())
                {
                    sb.Append('x');
                }
                else if (t.IsNormalBox())
                {
                    sb.Append(t.index.ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    sb.Append('b');
                }

                sb.Append(Separator);
            }
        }

        return sb.ToString();
    }

    /// <summary>Switches to the other picture set, stores the choice and re-textures every tile.</summary>
    public void ResetAllTextureMat()
    {
        isType1 = !isType1;
        Settings.SetType(isType1 ? 0 : 1);
        RotationSwitch?.Invoke(isType1);
        for (var r = 1; r < numberRow - 1; r++)
        {
            for (var c = 1; c < numberCol - 1; c++)
            {
                var t = listScipt[r, c];
                if (t.mat is { } m)
                {
                    MatControl.SetTexture(m, t.index, isType1);
                }
            }
        }
    }

    private void LoadCells(SavedBoard.Cell[] cells)
    {
        var board = Board;
        var bricks = 0;
        var gone = 0;
        var k = 0;
        for (var r = 1; r < numberRow - 1; r++)
        {
            for (var c = 1; c < numberCol - 1; c++)
            {
                var cell = cells[k++];
                if (cell.IsBrick)
                {
                    MakeBrick(r, c);
                    bricks++;
                }
                else if (cell.IsGone)
                {
                    listTile[r, c].SetActive(false);
                    listScipt[r, c].SetDie();
                    board.map[r, c] = false;
                    gone++;
                }
                else
                {
                    MakeAnimal(r, c, cell.Value);
                }
            }
        }

        board.number = gone / 2;
        board.sizeBlock = bricks / 2;
    }

    private void MakeBrick(int r, int c)
    {
        var go = listTile[r, c];
        var t = listScipt[r, c];
        go.Name = "Brick";
        t.SetBlockBox();
        t.index = -1;
        t.SetValue(r, c);
        go.Transform.LocalPosition = listPost[r, c];
    }

    private void MakeAnimal(int r, int c, int v)
    {
        var go = listTile[r, c];
        var t = listScipt[r, c];
        go.Name = v.ToString(CultureInfo.InvariantCulture);
        t.index = v;
        t.SetValue(r, c);
        t.Reset();
        t.SetFaceMat(MatControl.GetMat(v, isType1));
        go.Transform.LocalPosition = listPost[r, c];
    }

    private void InstantNewTile(Vector3 pos, int row, int col, Mesh cubeMesh)
    {
        var clone = tileTemplate.Clone(pos, Quaternion.Identity);
        var tile = clone.GetComponent<Tile>() ?? throw new InvalidOperationException(
            $"Tile template '{tileTemplate.Name}' made an object without a Tile: add a Tile in its factory.");
        clone.Transform.SetParent(Transform, true);
        listTile[row, col] = clone;
        listScipt[row, col] = tile;
        tile.SetMesh(cubeMesh);
        listPost[row, col] = clone.Transform.LocalPosition;
    }

    private static GameObject Plate(string name, Material material, Mesh mesh)
    {
        var plate = new GameObject(name);
        plate.AddComponent<MeshFilter>().SharedMesh = mesh;
        plate.AddComponent<MeshRenderer>().Material = material;
        return plate;
    }

    // Fills pool with the level's animal values in pairs, then shuffles it.
    private void RandomMap(int currenrLevel, Vec2[] listBlock)
    {
        var b = listBlock.Length;
        Board.sizeBlock = b / 2;
        var count = Map.AnimalCount(currenrLevel);
        listIntTile = new List<int>(count);
        var n = (InnerRows * InnerCols) - b;
        pool = new int[Math.Max(n, 0)];
        if (n >= 2)
        {
            for (var i = 0; i < n / 2; i++)
            {
                pool[i] = GetIndexTile(count);
                pool[(n / 2) + i] = pool[i];
            }
        }

        var random = Scene.Current.Services.Random;
        var list = new List<int>(pool);
        for (var i = 0; i < pool.Length; i++)
        {
            var k = random.Range(0, list.Count);
            pool[i] = list[k];
            list.RemoveAt(k);
        }
    }

    private static bool IsInList(int r, int c, Vec2[] listBlock)
    {
        foreach (var v in listBlock)
        {
            if (v.R == r && v.C == c)
            {
                return true;
            }
        }

        return false;
    }

    // Draws one animal value from the bag, refilling it with 0 .. lenght − 1 when empty.
    private int GetIndexTile(int lenght)
    {
        if (listIntTile.Count == 0)
        {
            GetFullList(lenght);
        }

        var k = Scene.Current.Services.Random.Range(0, listIntTile.Count);
        var v = listIntTile[k];
        listIntTile.RemoveAt(k);
        return v;
    }

    private void GetFullList(int lenght)
    {
        for (var i = 0; i < lenght; i++)
        {
            listIntTile.Add(i);
        }
    }
}
