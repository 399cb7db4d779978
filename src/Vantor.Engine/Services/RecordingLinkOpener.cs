namespace Vantor.Engine.Services;

/// <summary>Keeps the links it was asked to open; starts no browser.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>The last link opened, or null.</summary>
    public string? Last => Opened.Count == 0 ? null : Opened[^1];

    /// <summary>True makes every open fail, as on a machine with no browser.</summary>
    public bool Fails { get; set; }

    public void OpenUrl(string url, Action? failed = null)
    {
        Opened.Add(url);
        if (Fails)
        {
            failed?.Invoke();
        }
    }
}
