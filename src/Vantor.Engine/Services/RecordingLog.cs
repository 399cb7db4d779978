namespace Vantor.Engine.Services;

/// <summary>Keeps every log line; optionally passes them on.</summary>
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
}
