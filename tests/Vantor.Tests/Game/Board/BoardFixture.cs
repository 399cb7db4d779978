using System.Numerics;
using System.Text;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;
using Vantor.Game.Effects;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Board;

/// <summary>
/// A board built from an ASCII picture of its inner cells into the real board, tile and line
/// objects of a fresh scene. '.' is an empty cell (a dead, hidden tile), '#' a brick, any other
/// character an animal tile whose value is the character's code. The empty ring is added around.
/// Each tile object is named after the cell it started in, e.g. "t3_5".
/// </summary>
public sealed class BoardFixture
{
    public static readonly Color SelectColor = new(0.2f, 0.8f, 0.2f);
    public static readonly Color FindColor = new(0.9f, 0.7f, 0.1f);

    private BoardFixture(string[] layout, Options options)
    {
        Engine = new EngineFixture();
        AudioSetup.Build();

        var world = new GameObject("World").AddComponent<MainObjControl>();
        var lineObject = new GameObject("Line");
        lineObject.AddComponent<LineRenderer>();
        Line = lineObject.AddComponent<LineControl>();
        lineObject.SetActive(false);

        Board = new GameObject("Board").AddComponent<TypeAction>();
        world.typeAction = Board;
        world.lineCtr = Line;

        var rows = layout.Length + 2;
        var cols = layout.Max(l => l.Length) + 2;
        Board.PreLoad(rows, cols, options.BarScale);
        Board.typeAction = Board;

        var tiles = new GameObject[rows, cols];
        var scripts = new Tile[rows, cols];
        var plateMaterial = new Material("Vantor/Texture Alpha", "plate");
        var brickMaterial = new Material("Vantor/Texture Alpha", "brick");
        for (var r = 1; r < rows - 1; r++)
        {
            for (var c = 1; c < cols - 1; c++)
            {
                var o = new GameObject($"t{r}_{c}");
                o.AddComponent<MeshFilter>();
                o.AddComponent<MeshRenderer>();
                var tile = o.AddComponent<Tile>();
                tile.speedMove = options.SpeedMove;
                tile.waiterTimeToMve = options.WaitToMove;
                tile.selectColor = SelectColor;
                tile.findColor = FindColor;
                tile.normalMat = plateMaterial;
                tile.blockMat = brickMaterial;
                tile.SetFace(Plate("face", plateMaterial), Plate("top", plateMaterial), Plate("highlight", plateMaterial));
                o.Transform.SetParent(Board.Transform, false);
                tiles[r, c] = o;
                scripts[r, c] = tile;
            }
        }

        Board.listTile = tiles;
        Board.listScipt = scripts;
        Board.SetValue();

        for (var r = 1; r < rows - 1; r++)
        {
            for (var c = 1; c < cols - 1; c++)
            {
                var ch = c - 1 < layout[r - 1].Length ? layout[r - 1][c - 1] : '.';
                var tile = scripts[r, c];
                tile.SetValue(r, c);
                tiles[r, c].Transform.LocalPosition = Board.POS[r, c];
                tile.Reset();
                switch (ch)
                {
                    case '#':
                        tile.index = -1;
                        tile.SetBlockBox();
                        break;
                    case '.':
                        tile.index = 0;
                        tile.SetDie();
                        tiles[r, c].SetActive(false);
                        Board.map[r, c] = false;
                        break;
                    default:
                        tile.index = ch;
                        break;
                }
            }
        }

        Board.winValue = int.MaxValue / 2;
        MainState.state = MainState.State.Ingame;
        MainState.allowButton = true;
    }

    /// <summary>Tile speed (cells per second), tile start wait (seconds) and the board's x scale.</summary>
    public sealed record Options(float SpeedMove = 1f, float WaitToMove = 0f, float BarScale = 1f);

    public EngineFixture Engine { get; }
    public TypeAction Board { get; }
    public LineControl Line { get; }
    public RecordingAudioOutput Audio => (RecordingAudioOutput)Engine.Scene.Services.Audio;
    public int Rows => Board.row;
    public int Cols => Board.col;

    /// <summary>Builds a board: slides of one cell per second that start at once, board scale 1.</summary>
    public static BoardFixture Build(params string[] layout) => new(layout, new Options());

    public static BoardFixture Build(Options options, params string[] layout) => new(layout, options);

    /// <summary>A picture made by a function of the inner cell (r, c), both from 1.</summary>
    public static string[] Picture(int innerRows, int innerCols, Func<int, int, char> cell) =>
        Enumerable.Range(1, innerRows)
            .Select(r => new string(Enumerable.Range(1, innerCols).Select(c => cell(r, c)).ToArray()))
            .ToArray();

    public Tile TileAt(int r, int c) => Board.listScipt[r, c];

    public GameObject ObjectAt(int r, int c) => Board.listTile[r, c];

    /// <summary>The tile that started in (r, c), wherever it is now.</summary>
    public Tile Original(int r, int c) =>
        Engine.Scene.Find($"t{r}_{c}")!.GetComponent<Tile>()!;

    /// <summary>A tap on the tile that now stands in (r, c), through all the tile's gates.</summary>
    public void Tap(int r, int c) => TileAt(r, c).Press();

    /// <summary>Selects (r1, c1) and checks it against (r2, c2) under the given rule.</summary>
    public void Match(int rule, int r1, int c1, int r2, int c2)
    {
        Board.checkType = rule;
        Tap(r1, c1);
        Tap(r2, c2);
    }

    public void Seconds(float seconds) => Engine.Frames((int)Math.Round(seconds * 60f));

    public void Frames(int n) => Engine.Frames(n);

    public IReadOnlyList<string> Sounds => Audio.Played;

    /// <summary>The board as a picture of its inner cells, in the notation of the layout.</summary>
    public string[] Picture()
    {
        var lines = new string[Rows - 2];
        for (var r = 1; r < Rows - 1; r++)
        {
            var sb = new StringBuilder();
            for (var c = 1; c < Cols - 1; c++)
            {
                var t = TileAt(r, c);
                sb.Append(!Board.map[r, c] ? '.' : t.IsNormalBox() ? (char)t.index : '#');
            }

            lines[r - 1] = sb.ToString();
        }

        return lines;
    }

    public Vector3 CellPosition(int r, int c) => Board.POS[r, c];

    private static GameObject Plate(string name, Material material)
    {
        var o = new GameObject(name);
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}
