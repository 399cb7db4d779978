namespace Vantor.Engine.Services;

/// <summary>
/// Persistent key-value store of integers and strings. A missing integer reads 0,
/// a missing string reads "". Every setter is durable when it returns.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);

    /// <summary>
    /// Runs <paramref name="writes"/> as one unit: when it returns, every write in it is durable;
    /// a failure (or the process dying) part-way keeps none of them. Writes keep their order.
    /// A batch inside a batch joins the outer one.
    /// </summary>
    void Batch(Action writes);

    /// <summary>Every stored key with its value as text, sorted by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, string>> Snapshot();
}
