/*
 * Pins how Settings reads and repairs stored preferences, and how the drag threshold scales with
 * screen density. Each test works on the preference store of the scene that the fixture creates,
 * writing raw values through Store and reading them through Settings, or the reverse. The tables
 * carry read delegates rather than results, so a read happens only inside the test, once that
 * scene is current. The fixture's log shows whether a repair was reported.
 */
using Vantor.Engine;
using Vantor.Game.Shell;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Shell;

public sealed class SettingsTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one starts with its own scene and log.
    /// The field must be initialised before Store or Settings is used.
    /// </summary>
    private readonly EngineFixture f = new();

    private Vantor.Engine.Services.IPreferenceStore Store => Scene.Current.Services.Prefs;

    public static TheoryData<string, Func<int>, int> WrittenOnFirstRead => new()
    {
        { "level", Settings.GetLevel, 1 },
        { "maxlevel", Settings.GetMaxLevel, 1 },
        { "type", Settings.GetType, 0 },
        { "color", Settings.GetColor, 0 },
        { "sound", Settings.GetSound, 1 },
        { "loadsave", Settings.GetLoadSave, 0 },
        { "timesave", Settings.GetTimeSave, 0 },
        { "star5", () => Settings.GetStar(5), 1 },
    };

    [Theory]
    [MemberData(nameof(WrittenOnFirstRead))]
    public void A_missing_key_stores_its_default_on_first_read(string key, Func<int> read, int expected)
    {
        // The key must be absent beforehand, or the test could not tell a stored default from an
        // older value.
        Assert.False(Store.HasKey(key));
        Assert.Equal(expected, read());
        Assert.True(Store.HasKey(key));
        Assert.Equal(expected, Store.GetInt(key));
    }

    [Fact]
    public void Save_and_help_read_as_the_stores_answer_without_writing()
    {
        // Unlike the keys in the table above, these two stay absent after being read.
        Assert.Equal("", Settings.GetSave());
        Assert.Equal(0, Settings.GetHelp());
        Assert.False(Store.HasKey("save"));
        Assert.False(Store.HasKey("help"));
    }

    [Fact]
    public void Stored_values_are_read_back_under_their_keys()
    {
        Settings.SetStar(3, 100);
        Settings.SetSave("12-x-b-");
        Settings.SetLevel(42);
        Assert.Equal(3, Store.GetInt("star100"));
        Assert.Equal(3, Settings.GetStar(100));
        Assert.Equal("12-x-b-", Settings.GetSave());
        Assert.Equal(42, Settings.GetLevel());
        _ = f;
    }

    /// <summary>
    /// Numbers beyond an end go to that end, and text that is no number gives the default.
    /// 4294967301 is 2^32 + 5, so it must give 100 and not wrap round to 5. For timesave the upper
    /// end is the argument passed in, 575.
    /// </summary>
    public static TheoryData<string, object, Func<int>, int> StoredOutOfRange => new()
    {
        { "maxlevel", 0, Settings.GetMaxLevel, 1 },
        { "maxlevel", -7, Settings.GetMaxLevel, 1 },
        { "maxlevel", 250, Settings.GetMaxLevel, 100 },
        { "maxlevel", " 5", Settings.GetMaxLevel, 5 },
        { "maxlevel", "5.0", Settings.GetMaxLevel, 5 },
        { "maxlevel", "4294967301", Settings.GetMaxLevel, 100 },
        { "maxlevel", "five", Settings.GetMaxLevel, 1 },
        { "level", "12 ", Settings.GetLevel, 12 },
        { "star7", 0, () => Settings.GetStar(7), 1 },
        { "star7", -2, () => Settings.GetStar(7), 1 },
        { "star7", 9, () => Settings.GetStar(7), 3 },
        { "help", -1, Settings.GetHelp, 0 },
        { "help", 5, Settings.GetHelp, 2 },
        { "timesave", -10, () => Settings.GetTimeSave(575), 0 },
        { "timesave", 9999, () => Settings.GetTimeSave(575), 575 },
        { "timesave", "-99999999999", () => Settings.GetTimeSave(575), 0 },
        { "sound", 7, Settings.GetSound, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredOutOfRange))]
    public void A_stored_value_the_game_never_writes_reads_as_the_nearest_sound_one_once_logged(string key, object stored, Func<int> read, int expected)
    {
        if (stored is int n)
        {
            Store.SetInt(key, n);
        }
        else
        {
            Store.SetString(key, (string)stored);
        }

        // The first read logs one line naming the key and writes the repaired value back, so the
        // second read finds a valid value and adds no line.
        Assert.Equal(expected, read());
        var line = Assert.Single(f.Log.Lines);
        Assert.Contains($"\"{key}\"", line);
        Assert.Equal(expected, read());
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Store.GetString(key));
        Assert.Single(f.Log.Lines);
    }

    [Theory]
    [InlineData("maxlevel", 100)]
    [InlineData("star3", 3)]
    [InlineData("help", 0)]
    public void Sound_values_at_the_ends_of_their_range_read_as_they_are_without_a_word(string key, int value)
    {
        Store.SetInt(key, value);
        Assert.Equal(value, key switch
        {
            "maxlevel" => Settings.GetMaxLevel(),
            "star3" => Settings.GetStar(3),
            _ => Settings.GetHelp(),
        });
        Assert.Empty(f.Log.Lines);
    }

    /// <summary>
    /// The expected values fit threshold * dpi / 160 with the fraction dropped, and never less than
    /// the threshold given: 10 at 250 dpi is 15.6, so 15, while 10 at 120 dpi would be 7.5 and
    /// stays 10.
    /// </summary>
    [Theory]
    [InlineData(10, 480f, 30)]
    [InlineData(10, 120f, 10)]
    [InlineData(10, 160f, 10)]
    [InlineData(10, 250f, 15)]
    [InlineData(7, 200f, 8)]
    public void The_drag_threshold_widens_on_dense_screens(int threshold, float dpi, int expected)
    {
        Assert.Equal(expected, MainCanvas.DragThreshold(threshold, dpi));
    }
}
