namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The window program against a hostile set-up, on a display of the class's own and in a folder
/// of the test's own; the faults are split over a few classes so they run side by side.
/// </summary>
public abstract class WindowFaultFixture : IClassFixture<XvfbDisplay>, IDisposable
{
    protected WindowFaultFixture(XvfbDisplay display) => Display = display;

    protected XvfbDisplay Display { get; }

    protected string Folder { get; } = Directory.CreateTempSubdirectory("vantor-window-fault-").FullName;

    protected Dictionary<string, string?> Environment => new() { ["DISPLAY"] = Display.Name };

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
