namespace Vantor.Tests.Desktop.Audio;

/// <summary>One null-sink daemon for a class's tests, started by the first that asks and stopped after the last.</summary>
public sealed class SharedNullSink : IDisposable
{
    private readonly Lazy<PulseNullSink> sink = new(PulseNullSink.Start);

    public PulseNullSink Sink => sink.Value;

    public void Dispose()
    {
        if (sink.IsValueCreated)
        {
            sink.Value.Dispose();
        }
    }
}
