namespace Vantor.Engine.Services;

/// <summary>Hands a link to the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an http(s) address; anything else is refused.</summary>
    /// <param name="failed">Called once when no browser took the address (the opener could not start or gave up); may be called on another thread.</param>
    void OpenUrl(string url, Action? failed = null);
}
