/*
 * Starts the game against a data folder on disk and checks what each start makes of the values
 * found there. Start opens a game on the folder of this test instance, so several starts in one
 * test share their stored preferences as successive runs would. Each game is disposed before the
 * next start or direct store access. The remaining tests cover the input gate and the master
 * volume.
 */
using Vantor.Game.Board;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Shell;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test case keeps stored values from leaking between cases.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantor-startup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // xUnit calls this after the test method has returned, when its games are already
        // disposed. Deleting a missing folder would throw, hence the check.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private HeadlessGame Start(int openLevel = 0)
    {
        // With openLevel 0 the stored values decide: the game stays home unless a saved game is to
        // be continued.
        var game = new HeadlessGame(SqliteStores.Open, seed: 5, dataDir: dir, options: new GameOptions { StartLevel = openLevel });
        game.Frames(1);
        return game;
    }

    private static GamePlaying Board => MainObjControl.Instant.typeAction;

    [Fact]
    public void A_first_start_stores_no_continue_and_stays_home()
    {
        using var game = Start();
        Assert.True(MainCanvas.Main.IsStarted);
        Assert.Equal(0, game.Store.GetInt("loadsave"));
        Assert.True(game.Store.HasKey("loadsave"));
        Assert.Equal(MainState.State.Home, MainState.state);
        Assert.False(MainState.allowButton);
        Assert.Equal(60, Vantor.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void A_saved_game_is_continued_by_the_next_start_only()
    {
        string saved;
        using (var game = Start(openLevel: 12))
        {
            Assert.Equal(MainState.State.Ingame, MainState.state);
            saved = MainObjControl.Instant.cubeCreater.GetMapSave();
            // These three values are what the next start needs: the flag to continue, the board
            // and its level.
            Settings.SetLoadSave(1);
            Settings.SetSave(saved);
            Settings.SetLevel(12);
        }

        using (var game = Start())
        {
            Assert.Equal(MainState.State.Ingame, MainState.state);
            Assert.Equal(12, Settings.GetLevel());
            Assert.Equal(saved, MainObjControl.Instant.cubeCreater.GetMapSave());
            Assert.Equal(12 % 7, Board.checkType);
            // Continuing has used up the flag, which is why the third start below stays home.
            Assert.Equal(0, game.Store.GetInt("loadsave"));
        }

        using (Start())
        {
            Assert.Equal(MainState.State.Home, MainState.state);
        }
    }

    /// <summary>
    /// Columns are the stored level, whether the save is a real board, and the level expected in
    /// play. Levels below 1 and unreadable text give 1, "4.5" gives 5, and large levels are kept up
    /// to int.MaxValue.
    /// </summary>
    public static TheoryData<object, bool, int> StoredLevels => new()
    {
        { -24, true, 1 },
        { -23, false, 1 },
        { 0, false, 1 },
        { int.MinValue, false, 1 },
        { "level three", false, 1 },
        { "4.5", true, 5 },
        { 101, false, 101 },
        { int.MaxValue, false, int.MaxValue },
        { int.MaxValue, true, int.MaxValue },
    };

    // Whatever the stored level, continuing plays a level from 1 up with its own rule and a board of pairs.
    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void A_saved_game_with_a_stored_level_out_of_range_is_continued_at_a_sound_level(object stored, bool goodSave, int played)
    {
        string save;
        using (var first = Start(openLevel: 3))
        {
            save = goodSave ? MainObjControl.Instant.cubeCreater.GetMapSave() : "not-a-board-";
        }

        // Writing through the store directly, between two runs, puts in values without passing
        // through Settings.
        using (var store = new Vantor.Desktop.Storage.SqlitePreferenceStore(dir, new Vantor.Engine.Services.RecordingLog()))
        {
            store.SetInt("loadsave", 1);
            store.SetString("save", save);
            if (stored is int n)
            {
                store.SetInt("level", n);
            }
            else
            {
                store.SetString("level", (string)stored);
            }
        }

        using var game = Start();
        Assert.Equal(MainState.State.Ingame, MainState.state);
        Assert.Equal(played, Settings.GetLevel());
        Assert.InRange(Board.checkType, 1, 7);
        var builder = MainObjControl.Instant.cubeCreater;
        if (goodSave)
        {
            Assert.Equal(save, builder.GetMapSave());
        }

        // Blocked cells (b) are left out. An x would make the parse throw, so the continued board
        // must also have no removed tiles.
        var values = builder.GetMapSave().Split('-', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "b").Select(int.Parse).ToList();
        // A real save keeps its own pictures, while an unreadable one is replaced by a new board
        // limited to the animals of the level played.
        Assert.All(values, v => Assert.InRange(v, 0, goodSave ? 59 : Vantor.Game.Level.Map.AnimalCount(played) - 1));
        Assert.All(values.GroupBy(v => v), g => Assert.True(g.Count() % 2 == 0, $"animal {g.Key} has no partner"));
    }

    [Fact]
    public void Tapping_a_tile_while_the_gate_is_closed_does_nothing()
    {
        using var game = Start(openLevel: 1);
        MainState.allowButton = false;
        game.TapCell(1, 1);
        Assert.Null(Board.pos1);
        MainState.allowButton = true;
        // The same tap now selects the cell, which shows that the gate alone stopped the first
        // one.
        game.TapCell(1, 1);
        Assert.Equal(new Vec2(1, 1), Board.pos1);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void The_master_volume_follows_the_sound_setting_at_every_reset(int sound, float volume)
    {
        using var game = Start();
        Settings.SetSound(sound);
        // The volume is checked only after Reset, the step that must apply the stored setting.
        MainCanvas.Main.Reset(false, false);
        Assert.Equal(volume, game.Audio.MasterVolume);
    }
}
