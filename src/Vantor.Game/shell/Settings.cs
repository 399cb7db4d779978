using System.Globalization;
using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Game.Shell;

/// <summary>The player's progress and choices in the preference store. Nothing is cached.</summary>
public static class Settings
{
    private static IPreferenceStore Store => Scene.Current.Services.Prefs;

    public static void SetLevel(int value) => Store.SetInt("level", value);
    /// <summary>The current level; a stored value below 1 (or not a number) reads as 1.</summary>
    public static int GetLevel() => Math.Max(GetOrWrite("level", 1), 1);

    public static void SetMaxLevel(int value) => Store.SetInt("maxlevel", value);
    public static int GetMaxLevel() => GetOrWrite("maxlevel", 1);

    public static void SetType(int value) => Store.SetInt("type", value);
    public static new int GetType() => GetOrWrite("type", 0);

    public static void SetColor(int value) => Store.SetInt("color", value);
    public static int GetColor() => GetOrWrite("color", 0);

    public static void SetSound(int value) => Store.SetInt("sound", value);
    public static int GetSound() => GetOrWrite("sound", 1);

    public static void SetStar(int value, int index) => Store.SetInt(StarKey(index), value);
    public static int GetStar(int index) => GetOrWrite(StarKey(index), 1);

    public static void SetSave(string value) => Store.SetString("save", value);
    public static string GetSave() => Store.GetString("save");

    public static void SetHelp(int value) => Store.SetInt("help", value);
    public static int GetHelp() => Store.GetInt("help");

    public static void SetLoadSave(int value) => Store.SetInt("loadsave", value);
    public static int GetLoadSave() => GetOrWrite("loadsave", 0);

    public static void SetTimeSave(int value) => Store.SetInt("timesave", value);
    public static int GetTimeSave() => GetOrWrite("timesave", 0);

    public static string StarKey(int level) => "star" + level.ToString(CultureInfo.InvariantCulture);

    // A missing key gets its default stored, then is read back.
    private static int GetOrWrite(string key, int defaultValue)
    {
        if (!Store.HasKey(key))
        {
            Store.SetInt(key, defaultValue);
        }

        return Store.GetInt(key);
    }
}
