namespace Vantor.Engine.Services;

/// <summary>Hands a link to the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an http(s) address; anything else is refused.</summary>
    void OpenUrl(string url);
}
