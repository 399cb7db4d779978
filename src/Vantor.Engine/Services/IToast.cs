namespace Vantor.Engine.Services;

/// <summary>A short message over the game that goes away by itself.</summary>
public interface IToast
{
    /// <param name="text">The message.</param>
    /// <param name="title">A heading above it; empty for none.</param>
    void Show(string text, string title = "");
}
