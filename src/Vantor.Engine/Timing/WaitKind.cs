namespace Vantor.Engine;

/// <summary>What a routine waits for until its next step.</summary>
internal enum WaitKind
{
    NextFrame,
    Scaled,
    Unscaled,
    EndOfFrame,
    Routine,
}
