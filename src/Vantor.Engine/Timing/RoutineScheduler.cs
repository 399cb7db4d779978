using System.Collections;

namespace Vantor.Engine;

/// <summary>
/// Runs the scene's timed routines. Due times are absolute on their clock, so waits neither
/// drift nor lose overshoot. Routines started during a pass are taken up by the next pass.
/// </summary>
internal sealed class RoutineScheduler
{
    // A wait counts as over when less than this is left, against float frame deltas.
    private const double Tolerance = 1e-6;

    private readonly Clock clock;
    private readonly List<Routine> routines = new();
    private bool inEndOfFramePass;

    public RoutineScheduler(Clock clock) => this.clock = clock;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Frame step 5: routines whose wait is over resume, in the order they were started.</summary>
    public void ResumeDue()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.Kind != WaitKind.EndOfFrame && IsDue(r))
            {
                Step(r);
            }
        }

        routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Frame step 7: routines waiting for the end of the frame resume.</summary>
    public void ResumeEndOfFrame()
    {
        inEndOfFramePass = true;
        try
        {
            var count = routines.Count;
            for (var i = 0; i < count; i++)
            {
                var r = routines[i];
                if (!r.IsDone && r.Kind == WaitKind.EndOfFrame && r.Frame <= clock.FrameCount)
                {
                    Step(r);
                }
            }
        }
        finally
        {
            inEndOfFramePass = false;
        }

        routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Seconds of real time until the next routine wakes; 0 when one waits for a frame.</summary>
    public double SecondsUntilNextWake()
    {
        var best = double.PositiveInfinity;
        foreach (var r in routines)
        {
            if (r.IsDone)
            {
                continue;
            }

            switch (r.Kind)
            {
                case WaitKind.NextFrame:
                case WaitKind.EndOfFrame:
                    return 0;
                case WaitKind.Routine:
                    break;
                case WaitKind.Unscaled:
                    best = Math.Min(best, Math.Max(0, r.Due - clock.UnscaledTime));
                    break;
                case WaitKind.Scaled:
                    if (clock.TimeScale > 0)
                    {
                        best = Math.Min(best, Math.Max(0, (r.Due - clock.ScaledTime) / clock.TimeScale));
                    }

                    break;
            }
        }

        return best;
    }

    /// <summary>The first routine waiting on the next frame or its end, as "object/Type routine body"; else null.</summary>
    public string? WhatWakes()
    {
        foreach (var r in routines)
        {
            if (!r.IsDone && r.Kind is WaitKind.NextFrame or WaitKind.EndOfFrame)
            {
                return $"{r.Owner.GameObject.Name}/{r.Owner.GetType().Name} routine {r.Body.GetType().Name}";
            }
        }

        return null;
    }

    private bool IsDue(Routine r) => r.Kind switch
    {
        WaitKind.NextFrame => r.Frame < clock.FrameCount,
        WaitKind.Scaled => clock.ScaledTime + Tolerance >= r.Due,
        WaitKind.Unscaled => clock.UnscaledTime + Tolerance >= r.Due,
        WaitKind.Routine => r.Awaited is null || r.Awaited.IsDone,
        _ => false,
    };

    private void Step(Routine r)
    {
        // A wait that follows a timed wait of the same clock counts from the earlier due time,
        // so the overshoot of the frame that resumed it is not lost.
        var scaledBase = r.Kind == WaitKind.Scaled && r.HasWaited ? r.Due : clock.ScaledTime;
        var unscaledBase = r.Kind == WaitKind.Unscaled && r.HasWaited ? r.Due : clock.UnscaledTime;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch
        {
            r.Stop();
            throw;
        }

        if (!more || r.IsDone)
        {
            r.Stop();
            return;
        }

        r.HasWaited = true;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                r.Frame = clock.FrameCount;
                break;
            case WaitForSeconds w:
                r.Kind = WaitKind.Scaled;
                r.Due = scaledBase + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = WaitKind.Unscaled;
                r.Due = unscaledBase + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                r.Frame = inEndOfFramePass ? clock.FrameCount + 1 : clock.FrameCount;
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                r.Child = null;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                r.Child = new Routine(r.Owner, nested);
                r.Awaited = r.Child;
                routines.Add(r.Child);
                Step(r.Child);
                break;
            default:
                r.Stop();
                throw new InvalidOperationException(
                    $"A routine of {r.Owner.GetType().Name} yielded {r.Body.Current.GetType().Name}: yield null, WaitForSeconds, WaitForSecondsRealtime, WaitForEndOfFrame or a Routine.");
        }
    }
}
