/*
 * Keeps integers and strings in one sorted dictionary that lasts only as long as the object.
 * Setters store the value as given, and GetString and Snapshot turn it into text through Text.
 * Batch copies the dictionary first and puts the copy back if the writes throw.
 */
using System.Globalization;

namespace Vantor.Engine.Services;

/// <summary>A preference store in memory, for tests and throwaway runs.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A key holding the string "5" reads 0 here, while GetString reads a stored integer 5 as "5".
    /// </summary>
    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public string GetString(string key) => values.TryGetValue(key, out var v) ? Text(v) : "";

    public void SetInt(string key, int value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value ?? "";

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // A shallow copy is enough, because the stored ints and strings are immutable.
        var before = new SortedDictionary<string, object>(values, StringComparer.Ordinal);
        try
        {
            writes();
        }
        catch
        {
            values.Clear();
            foreach (var (key, value) in before)
            {
                values[key] = value;
            }

            throw;
        }
    }

    public IReadOnlyList<KeyValuePair<string, string>> Snapshot() =>
        values.Select(kv => new KeyValuePair<string, string>(kv.Key, Text(kv.Value))).ToList();

    private static string Text(object v) => v is int i ? i.ToString(CultureInfo.InvariantCulture) : (string)v;
}
