namespace Vantor.Engine.Services;

/// <summary>A clipboard of its own, apart from the system's.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
