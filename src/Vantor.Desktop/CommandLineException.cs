namespace Vantor.Desktop;

/// <summary>A command line the program cannot use; the message is shown to the user.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }
}
