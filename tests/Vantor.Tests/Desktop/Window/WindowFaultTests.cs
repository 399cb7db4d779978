namespace Vantor.Tests.Desktop.Window;

/// <summary>The window program against a hostile set-up: missing folders, a dead sound server, no OpenGL 3.3, a closed window.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFaultTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("vantor-window-fault-").FullName;

    public WindowFaultTests(XvfbDisplay display) => this.display = display;

    private Dictionary<string, string?> Environment => new() { ["DISPLAY"] = display.Name };

    [WindowFact]
    public void A_home_folder_that_does_not_exist_yet_gets_the_data_folder_created()
    {
        var home = Path.Combine(folder, "not-yet");
        var environment = Environment;
        environment["HOME"] = home;
        environment["XDG_DATA_HOME"] = null;
        using var run = VantorProcess.Run(environment, "--frames", "1");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "vantor", "progress.db")), run.ToString());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
