using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Game.Shell;

/// <summary>
/// The player's progress and choices in the preference store. Nothing is cached.
/// A stored value the game could not have written (out of its range, or text that is not a plain
/// decimal integer) reads as the nearest sound value, which is written back with one log line.
/// </summary>
public static class Settings
{
    /// <summary>The furthest level there is.</summary>
    public const int LastLevel = 100;

    /// <summary>Hints a level starts with, the most a saved game can hold.</summary>
    public const int MaxHints = 2;

    private static IPreferenceStore Store => Scene.Current.Services.Prefs;

    /// <summary>Writes a group of settings as one: all of them reach the store, or none.</summary>
    public static void Batch(Action writes) => Store.Batch(writes);

    public static void SetLevel(int value) => Store.SetInt("level", value);
    /// <summary>The current level, 1 or more.</summary>
    public static int GetLevel() => GetOrWrite("level", 1, 1, int.MaxValue);

    public static void SetMaxLevel(int value) => Store.SetInt("maxlevel", value);
    public static int GetMaxLevel() => GetOrWrite("maxlevel", 1, 1, LastLevel);

    public static void SetType(int value) => Store.SetInt("type", value);
    public static new int GetType() => GetOrWrite("type", 0, 0, 1);

    public static void SetColor(int value) => Store.SetInt("color", value);
    public static int GetColor() => GetOrWrite("color", 0, int.MinValue, int.MaxValue);

    public static void SetSound(int value) => Store.SetInt("sound", value);
    public static int GetSound() => GetOrWrite("sound", 1, 0, 1);

    public static void SetStar(int value, int index) => Store.SetInt(StarKey(index), value);
    public static int GetStar(int index) => GetOrWrite(StarKey(index), 1, 1, 3);

    /// <summary>The stars <see cref="GetStar"/> would read, without writing anything (for reports).</summary>
    public static int PeekStar(int index) =>
        Store.HasKey(StarKey(index)) ? Read(StarKey(index), 1, 1, 3).Value : 1;

    public static void SetSave(string value) => Store.SetString("save", value);
    public static string GetSave() => Store.GetString("save");

    public static void SetHelp(int value) => Store.SetInt("help", value);
    public static int GetHelp() => Store.HasKey("help") ? Sound("help", 0, 0, MaxHints) : 0;

    public static void SetLoadSave(int value) => Store.SetInt("loadsave", value);
    public static int GetLoadSave() => GetOrWrite("loadsave", 0, 0, 1);

    public static void SetTimeSave(int value) => Store.SetInt("timesave", value);
    public static int GetTimeSave() => GetOrWrite("timesave", 0, 0, int.MaxValue);

    /// <summary>The saved elapsed time for a level of this limit: from 0 up to the limit (a game at its limit is lost).</summary>
    public static int GetTimeSave(int limit) => GetOrWrite("timesave", 0, 0, Math.Max(0, limit));

    /// <summary>The key of a level's best time, in whole seconds (the game's own, beside the stars).</summary>
    public static string BestTimeKey(int level) => "besttime" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's best winning time in seconds, or 0 when none is kept (or what is kept is no time).</summary>
    public static int GetBestTime(int level)
    {
        var key = BestTimeKey(level);
        return Store.HasKey(key) && Store.GetInt(key) is var t and > 0 ? t : 0;
    }

    public static void SetBestTime(int level, int seconds) => Store.SetInt(BestTimeKey(level), seconds);

    /// <summary>The game's own key: set once how to play was shown at a first start.</summary>
    public const string HowToPlayKey = "howtoplay";

    public static bool GetHowToPlaySeen() => Store.HasKey(HowToPlayKey);

    public static void SetHowToPlaySeen() => Store.SetInt(HowToPlayKey, 1);

    public static string StarKey(int level) => "star" + level.ToString(CultureInfo.InvariantCulture);

    // A missing key gets its default stored, then is read back.
    private static int GetOrWrite(string key, int defaultValue, int min, int max)
    {
        if (!Store.HasKey(key))
        {
            Store.SetInt(key, defaultValue);
        }

        return Sound(key, defaultValue, min, max);
    }

    // The stored value when it is a plain integer in [min, max]; else the nearest one, written back.
    private static int Sound(string key, int defaultValue, int min, int max)
    {
        var (value, text, sound) = Read(key, defaultValue, min, max);
        if (!sound)
        {
            Repair(key, text, value);
        }

        return value;
    }

    // The nearest sound value of what is stored: a number in other clothes (" 5", "5.0", "+5",
    // beyond 32 bits) rounded and held to the range, anything else the default. Writes nothing.
    private static (int Value, string Text, bool Sound) Read(string key, int defaultValue, int min, int max)
    {
        var value = Store.GetInt(key);
        var text = Store.GetString(key);
        if (value >= min && value <= max && text == value.ToString(CultureInfo.InvariantCulture))
        {
            return (value, text, true);
        }

        var sound = Math.Clamp(defaultValue, min, max);
        if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && !double.IsNaN(number))
        {
            var rounded = Math.Round(number, MidpointRounding.AwayFromZero);
            sound = rounded <= min ? min : rounded >= max ? max : (int)rounded;
        }

        return (sound, text, false);
    }

    private static void Repair(string key, string text, int sound)
    {
        Store.SetInt(key, sound);
        Scene.Current.Services.Log.Line(
            $"Settings: \"{key}\" held \"{text}\", which the game never writes; it reads as "
            + sound.ToString(CultureInfo.InvariantCulture) + " from now on.");
    }
}
