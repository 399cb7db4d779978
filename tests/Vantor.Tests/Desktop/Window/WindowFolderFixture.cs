namespace Vantor.Tests.Desktop.Window;

/// <summary>A window test class's own display name and a folder of the test's own, removed after it.</summary>
public abstract class WindowFolderFixture : IDisposable
{
    private readonly string displayName;

    protected WindowFolderFixture(string displayName, string folderPrefix)
    {
        this.displayName = displayName;
        Folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
    }

    protected string Folder { get; }

    protected Dictionary<string, string?> Environment => new() { ["DISPLAY"] = displayName };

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

/// <summary>A window test class whose every test has its own Xvfb screen and data folder, both removed after it.</summary>
public abstract class OwnDisplayTest : IDisposable
{
    protected OwnDisplayTest(string folderPrefix, int width = 1920, int height = 1080)
    {
        Display = new FramebufferDisplay(width, height);
        Folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
    }

    protected FramebufferDisplay Display { get; }

    protected string Folder { get; }

    protected Dictionary<string, string?> Environment => new() { ["DISPLAY"] = Display.Name };

    public void Dispose()
    {
        Display.Dispose();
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
