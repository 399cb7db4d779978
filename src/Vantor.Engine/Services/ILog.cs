namespace Vantor.Engine.Services;

/// <summary>Plain text log lines.</summary>
public interface ILog
{
    void Line(string text);

    /// <summary>
    /// A routine line for the game's log that a player need not be told (the ad controller's
    /// requests and events); a log that keeps everything keeps it as a plain line.
    /// </summary>
    void Detail(string text) => Line(text);
}
