using BenchmarkDotNet.Attributes;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Board;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;

namespace Vantor.Bench;

/// <summary>
/// Whole-board work on the real game scene (16 × 9 inner cells): the availability scan, a
/// shuffle, building a level, writing the saved board and reading it back.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int InnerRows = 16;
    private const int InnerCols = 9;

    private CuberCreater builder = null!;
    private TypeAction board = null!;
    private string freshSave = "";
    private string deadSave = "";
    private string latePairSave = "";
    private string playedSave = "";
    private string badSave = "";

    [GlobalSetup(Targets = [nameof(ScanFreshFullBoard), nameof(ShuffleFullBoard)])]
    public void SetupFresh()
    {
        Setup();
        Load(freshSave);
    }

    [GlobalSetup(Target = nameof(ScanFullBoardLatePair))]
    public void SetupLatePair()
    {
        Setup();
        Load(latePairSave);
    }

    [GlobalSetup(Target = nameof(ScanDeadFullBoard))]
    public void SetupDead()
    {
        Setup();
        Load(deadSave);
    }

    [GlobalSetup(Targets = [nameof(GetMapSave), nameof(ReadSavedBoard), nameof(ResetFromLevel), nameof(ValidateSavedBoard)])]
    public void SetupPlayed()
    {
        Setup();
        Load(playedSave);
    }

    private void Setup()
    {
        var scene = GameScene.Build(
            ServiceSet.Build(),
            new GameOptions { StartLevel = 0 });
        scene.Step(1f / 60f);
        builder = MainObjControl.Instant.cubeCreater;
        board = MainObjControl.Instant.typeAction;

        LevelStart.StartPlayLevel(1, false);
        freshSave = builder.GetMapSave();

        deadSave = Join(DeadBoard());
        // The last two tiles of the bottom row made equal, their partners swapped to keep the pairs.
        var late = DeadBoard();
        var (v8, v9) = (late[^2], late[^1]);
        late[Array.FindIndex(late, 0, late.Length - 2, t => t == v8)] = v9;
        late[^1] = v8;
        latePairSave = Join(late);

        // Level 8 after ten matches.
        board.Reset();
        builder.ResetFromLevel(8, false);
        for (var i = 0; i < 10 && board.CheckIsAvailable() && board.HINT_POS0 is { } a && board.HINT_POS1 is { } b; i++)
        {
            foreach (var p in new[] { a, b })
            {
                board.map[p.R, p.C] = false;
                board.listScipt[p.R, p.C].SetDie();
                board.listTile[p.R, p.C].SetActive(false);
            }
        }

        playedSave = builder.GetMapSave();
        badSave = playedSave[..^3] + "61-";

        Check(Load(deadSave) && !board.CheckIsAvailable(), "the dead board has a pair");
        Check(Load(latePairSave) && board.CheckIsAvailable() && board.HINT_POS0!.Value.R == InnerRows, "the late pair is not the only one");
    }

    /// <summary>A fresh level-1 board: the scan stops at the first pair, near the top.</summary>
    [Benchmark]
    public bool ScanFreshFullBoard() => board.CheckIsAvailable();


    /// <summary>A full board whose only connectable pair is in the last row: the scan visits almost every tile.</summary>
    [Benchmark]
    public bool ScanFullBoardLatePair() => board.CheckIsAvailable();


    /// <summary>A full board with no connectable pair: one marking per tile and a quick meeting per later cell.</summary>
    [Benchmark]
    public bool ScanDeadFullBoard() => board.CheckIsAvailable();


    /// <summary>One shuffle of a full board, with the scan that follows it (the board stays full).</summary>
    [Benchmark]
    public void ShuffleFullBoard() => board.ResetMap();


    /// <summary>A level start's board work: materials back, board reset, random fill of level 22.</summary>
    [Benchmark]
    public void ResetFromLevel()
    {
        board.SetMat();
        board.Reset();
        builder.ResetFromLevel(22, false);
    }

    [Benchmark]
    public string GetMapSave() => builder.GetMapSave();


    /// <summary>Reading a saved board after ten matches into the tiles (the string is in the store).</summary>
    [Benchmark]
    public void ReadSavedBoard()
    {
        board.SetMat();
        board.Reset();
        builder.ResetFromLevel(8, true);
    }


    /// <summary>The reader's check alone, on a good and on a rejected string.</summary>
    [Benchmark]
    public bool ValidateSavedBoard() =>
        SavedBoard.Validate(playedSave, InnerRows, InnerCols, 60, out _) is null
        && SavedBoard.Validate(badSave, InnerRows, InnerCols, 60, out _) is not null;

    // Every border tile's partner stands inside, walled in; the inside pairs touch at most.
    private static string[] DeadBoard()
    {
        var cells = new string[InnerRows * InnerCols];
        var inside = new List<int>();
        var value = 0;
        var border = new List<int>();
        for (var r = 1; r <= InnerRows; r++)
        {
            for (var c = 1; c <= InnerCols; c++)
            {
                var k = ((r - 1) * InnerCols) + c - 1;
                (r == 1 || c == 1 || r == InnerRows || c == InnerCols ? border : inside).Add(k);
            }
        }

        var next = 0;
        foreach (var k in border)
        {
            cells[k] = Token(value);
            cells[inside[next++]] = Token(value);
            value++;
        }

        // The rest inside in pairs of side-by-side cells, values reused.
        while (next < inside.Count)
        {
            cells[inside[next++]] = Token(value);
            cells[inside[next++]] = Token(value);
            value = value + 1 < 60 ? value + 1 : border.Count;
        }

        return cells;
    }

    private static string Token(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Join(IEnumerable<string> tokens) => string.Concat(tokens.Select(t => t + "-"));

    private bool Load(string save)
    {
        Settings.SetSave(save);
        board.SetMat();
        board.Reset();
        builder.ResetFromLevel(1, true);
        return builder.GetMapSave() == save;
    }

    private static void Check(bool ok, string what)
    {
        if (!ok)
        {
            throw new InvalidOperationException("Benchmark set-up is wrong: " + what + ".");
        }
    }
}
