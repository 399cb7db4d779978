namespace Vantor.Engine.Services;

/// <summary>Keeps every log line, details too; optionally passes them on.</summary>
public sealed class RecordingLog : ILog
{
    private readonly ILog? next;

    public RecordingLog(ILog? next = null) => this.next = next;

    public List<string> Lines { get; } = new();

    public void Line(string text)
    {
        Lines.Add(text);
        next?.Line(text);
    }

    /// <summary>Kept like any line; passed on as a detail.</summary>
    public void Detail(string text)
    {
        Lines.Add(text);
        next?.Detail(text);
    }
}
