using System.Collections;

namespace Vantor.Engine;

/// <summary>A running timed routine; the handle to stop it with.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal IEnumerator Body { get; }
    internal WaitKind Kind { get; set; }
    internal double Due { get; set; }
    internal long Frame { get; set; }
    internal Routine? Awaited { get; set; }
    internal bool HasWaited { get; set; }

    internal void Stop() => IsDone = true;
}

internal enum WaitKind
{
    NextFrame,
    Scaled,
    Unscaled,
    EndOfFrame,
    Routine,
}
