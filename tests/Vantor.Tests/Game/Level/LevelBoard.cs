using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.Tests.Game.Level;

/// <summary>
/// The real game scene with an in-memory store, recording services and a seeded generator,
/// started (one frame) without opening a level. Levels are started the way the game starts them.
/// </summary>
public sealed class LevelBoard
{
    public const float Frame = 1f / 60f;

    public LevelBoard(int seed = 1, int width = 1280, int height = 720)
    {
        Log = new RecordingLog();
        Prefs = new MemoryPreferenceStore();
        Platform = new RecordingPlatform { ScreenWidth = width, ScreenHeight = height };
        Random = new SeededRandom(seed);
        Scene = GameScene.Build(ServiceSet.Build(Prefs, platform: Platform, log: Log, random: Random), new GameOptions { StartLevel = 0 });
        Scene.Step(Frame);

        // The ad requests of the start-up log their lines; the tests look at what levels log.
        Log.Lines.Clear();
    }

    public Scene Scene { get; }
    public RecordingLog Log { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RecordingPlatform Platform { get; }
    public SeededRandom Random { get; }

    public CuberCreater Builder => MainObjControl.Instant.cubeCreater;
    public TypeAction Board => MainObjControl.Instant.typeAction;
    public int InnerRows => Builder.numberRow - 2;
    public int InnerCols => Builder.numberCol - 2;

    /// <summary>Starts a level with a random board, as the level selection does.</summary>
    public void Start(int level) => LevelStart.Restart(level);

    /// <summary>Starts a level from a saved board string, as a continued game does.</summary>
    public void Load(int level, string save)
    {
        Settings.SetSave(save);
        LoadStored(level);
    }

    /// <summary>Starts a level from the saved board already in the store.</summary>
    public void LoadStored(int level) => LevelStart.Restart(level, true);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Scene.Step(Frame);
        }
    }

    public Tile TileAt(int r, int c) => Board.listScipt[r, c];

    /// <summary>The board's tokens, one per inner cell in row-major order.</summary>
    public string[] Tokens()
    {
        var s = Builder.GetMapSave();
        return s[..^1].Split('-');
    }

    /// <summary>Plays one connectable pair the way a player would: two taps, then the removal's 0.22 s.</summary>
    public void MatchHintedPair()
    {
        Assert.True(Board.CheckIsAvailable());
        var a = Board.HINT_POS0!.Value;
        var b = Board.HINT_POS1!.Value;
        TileAt(a.R, a.C).Press();
        TileAt(b.R, b.C).Press();
        Frames(20);
    }

    public IEnumerable<(int R, int C)> InnerCells()
    {
        for (var r = 1; r <= InnerRows; r++)
        {
            for (var c = 1; c <= InnerCols; c++)
            {
                yield return (r, c);
            }
        }
    }
}
