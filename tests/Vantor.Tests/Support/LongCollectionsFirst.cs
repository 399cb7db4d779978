using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Vantor.Tests.Support.LongCollectionsFirst", "Vantor.Tests")]

namespace Vantor.Tests.Support;

/// <summary>
/// Starts the test classes that take longest first, so the run ends when they do and the quick
/// classes fill the threads around them: the few long ones by name (a renamed one falls back to
/// its kind), then those that run the program in a window, then sound and scripts, then the rest.
/// </summary>
public sealed class LongCollectionsFirst : ITestCollectionOrderer
{
    private static readonly string[] Longest =
    [
        ".KeyboardWindowTests", ".FocusAwayFrom", ".ScreenShotsAt", ".PlayerScreensAt", ".TapTimingTests", "MouseRunTests",
        ".NullSinkPlaybackTests", ".PadWindowTests", ".KilledGameTests", ".WindowStoreFaultTests", ".ScreenScriptTests",
    ];

    private static readonly string[] Kinds = [".Desktop.Window.", ".Desktop.Audio.", ".Desktop.Script."];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank);

    private static int Rank(ITestCollection collection)
    {
        var name = collection.DisplayName;
        if (Array.FindIndex(Longest, n => name.Contains(n, StringComparison.Ordinal)) is var i && i >= 0)
        {
            return i;
        }

        return Longest.Length + (Array.FindIndex(Kinds, n => name.Contains(n, StringComparison.Ordinal)) is var k && k >= 0 ? k : Kinds.Length);
    }
}
