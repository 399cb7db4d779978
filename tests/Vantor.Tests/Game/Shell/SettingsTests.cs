using Vantor.Engine;
using Vantor.Game.Shell;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Shell;

public sealed class SettingsTests
{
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
        Assert.False(Store.HasKey(key));
        Assert.Equal(expected, read());
        Assert.True(Store.HasKey(key));
        Assert.Equal(expected, Store.GetInt(key));
    }

    [Fact]
    public void Save_and_help_read_as_the_stores_answer_without_writing()
    {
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
