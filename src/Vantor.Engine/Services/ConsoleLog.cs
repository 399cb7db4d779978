namespace Vantor.Engine.Services;

/// <summary>Log lines to standard error, prefixed with the program's name.</summary>
public sealed class ConsoleLog : ILog
{
    public void Line(string text) => Console.Error.WriteLine("vantor: " + text);
}
