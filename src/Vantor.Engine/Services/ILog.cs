namespace Vantor.Engine.Services;

/// <summary>Plain text log lines.</summary>
public interface ILog
{
    void Line(string text);
}
