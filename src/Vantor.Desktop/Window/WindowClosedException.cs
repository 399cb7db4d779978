namespace Vantor.Desktop.Window;

/// <summary>The player closed the window while a play script ran in it; the script stops there.</summary>
public sealed class WindowClosedException : Exception
{
    public WindowClosedException()
        : base("the window was closed; the play script stopped")
    {
    }
}
