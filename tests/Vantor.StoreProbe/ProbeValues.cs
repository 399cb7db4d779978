namespace Vantor.StoreProbe;

/// <summary>The keys and values the probe writes, shared with the test that checks them.</summary>
public static class ProbeValues
{
    /// <summary>Key holding the index of the last key written, overwritten on every step.</summary>
    public const string LastKey = "last";

    public static string Key(int index) => $"k{index}";

    /// <summary>
    /// A value whose length varies from a few bytes to more than a database page,
    /// with the index at both ends, so a torn or mixed-up value shows.
    /// </summary>
    public static string Value(int index) =>
        $"<{index}|" + new string((char)('a' + (index % 26)), (index * 397) % 6000) + $"|{index}>";
}
