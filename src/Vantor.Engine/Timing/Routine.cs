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

    // A yielded IEnumerator runs as a routine of its own; it belongs to this one and ends with it.
    internal Routine? Child { get; set; }

    internal void Stop()
    {
        for (var r = this; r is not null && !r.IsDone; r = r.Child)
        {
            r.IsDone = true;
        }
    }
}
