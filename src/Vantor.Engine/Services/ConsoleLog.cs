namespace Vantor.Engine.Services;

/// <summary>Log lines to standard error, prefixed with the program's name; routine details are not printed.</summary>
public sealed class ConsoleLog : ILog
{
    public void Line(string text) => Console.Error.WriteLine("vantor: " + text);

    public void Detail(string text)
    {
    }
}
