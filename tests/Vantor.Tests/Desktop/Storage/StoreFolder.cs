/*
 * Gives a storage test its own folder and opens stores on it that all write to one list, so log
 * lines can be counted across several openings.
 */
using Vantor.Desktop.Storage;
using Vantor.Engine.Services;

namespace Vantor.Tests.Desktop.Storage;

/// <summary>A temporary data folder, removed afterwards, with a log that records its lines.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = Directory.CreateTempSubdirectory("vantor-store-").FullName;
    }

    public string Path { get; }

    public string Database => System.IO.Path.Join(Path, DataFolder.DatabaseFileName);

    public List<string> LogLines { get; } = [];

    public SqlitePreferenceStore Open() => new(Path, new ListLog(LogLines));

    /// <summary>
    /// Clean-up is best effort: an IOException, such as the one for a folder already gone, must not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class ListLog(List<string> lines) : ILog
    {
        public void Line(string text) => lines.Add(text);
    }
}
