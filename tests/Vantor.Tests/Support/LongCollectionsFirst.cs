using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Vantor.Tests.Support.LongCollectionsFirst", "Vantor.Tests")]

namespace Vantor.Tests.Support;

/// <summary>
/// Starts the test classes that run the program (in a window, or scripts and sound through child
/// processes) before the rest: they take longest, and the quick classes fill the threads around them.
/// </summary>
public sealed class LongCollectionsFirst : ITestCollectionOrderer
{
    private static readonly string[] Long = [".Desktop.Window.", ".Desktop.Audio.", ".Desktop.Script."];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => Array.FindIndex(Long, n => c.DisplayName.Contains(n, StringComparison.Ordinal)) is var i && i >= 0 ? i : Long.Length);
}
