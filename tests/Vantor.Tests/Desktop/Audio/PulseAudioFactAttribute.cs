namespace Vantor.Tests.Desktop.Audio;

/// <summary>A test that needs the PulseAudio null sink: skipped, with the reason, when it is not installed.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        if (PulseNullSink.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
