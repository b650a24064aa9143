using System.Collections;

namespace Phalanx.Engine.Routines;

/// <summary>
/// Runs the routines of one world: the frame pass after updates and the end-of-frame pass. Whatever a
/// routine does wrong (its body throws, its wait condition throws, it yields something that is not a wait)
/// goes through the world's error policy and ends that routine. Each owner keeps the list of its running
/// routines, so stopping an owner's routines touches only those. A routine started over and over (a grenade's
/// flight, each throw) can run again in its finished record with <see cref="Restart"/>, so it allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    // The body of a reserved record until its first run; never advanced.
    private static readonly IEnumerator NoBody = Array.Empty<object>().GetEnumerator();

    private readonly World _world;
    private readonly List<Entry> _routines = new();
    private readonly List<Entry> _endOfFrame = new();
    private int _running;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running;

    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"A routine cannot start on {owner}: it is inactive or destroyed.");
        }

        var routine = new Routine(this, body, owner);
        Begin(routine);
        return routine;
    }

    /// <summary>
    /// A routine record for <paramref name="owner"/> that has not run (neither running nor stopped), for a first
    /// <see cref="Restart"/>. Made ahead, when a pooled object is warmed, so even its first run allocates nothing;
    /// the owner's list of routines gets room for it too.
    /// </summary>
    public Routine Reserve(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.OwnedRoutines.EnsureCapacity(1);
        return new Routine(this, NoBody, owner) { IsRunning = false };
    }

    /// <summary>
    /// Runs <paramref name="body"/> in the record of <paramref name="routine"/>, stopping it first if it still runs:
    /// the same as <see cref="Start"/> with the routine's owner (the new run orders after every routine already
    /// started), without a new record. Only the holder of the handle should do this, since everyone holding it
    /// (a routine that yielded it, say) sees the new run.
    /// </summary>
    public Routine Restart(Routine routine, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(body);
        if (!routine.BelongsTo(this))
        {
            throw new ArgumentException("The routine belongs to another world.", nameof(routine));
        }

        if (routine.Owner is { IsActiveAndEnabled: false } owner)
        {
            throw new InvalidOperationException($"A routine cannot start on {owner}: it is inactive or destroyed.");
        }

        routine.Stop();
        routine.Run++;
        routine.Body = body;
        routine.IsRunning = true;
        routine.IsStopped = false;
        routine.Kind = WaitKind.NextFrame;
        routine.ResumeAt = 0;
        routine.Condition = null;
        routine.Awaited = null;
        routine.YieldFrame = 0;
        Begin(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        var owned = owner.OwnedRoutinesOrNull;
        if (owned is null)
        {
            return;
        }

        // Each stop takes the routine out of the list.
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            if (i < owned.Count)
            {
                owned[i].Stop();
            }
        }
    }

    internal void OnStopped(Routine routine) => Detach(routine);

    private void Begin(Routine routine)
    {
        _routines.Add(new Entry(routine, routine.Run));
        routine.Owner?.OwnedRoutines.Add(routine);
        _running++;
        Advance(routine);
    }

    /// <summary>Resumes every routine whose wait is over; routines started during the pass wait for the next frame.</summary>
    internal void RunFramePass()
    {
        var frame = _world.Time.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var (r, run) = _routines[i];
            if (!r.IsRunning || r.Run != run || r.Kind == WaitKind.EndOfFrame)
            {
                continue;
            }

            bool ready;
            try
            {
                ready = IsReady(r, frame);
            }
            catch (Exception e) when (_world.HandleError(e, r.Owner))
            {
                End(r);
                continue;
            }

            if (ready)
            {
                Advance(r);
            }
        }

        _routines.RemoveAll(static e => !e.IsCurrent);
    }

    internal void RunEndOfFramePass()
    {
        // Routines that yield end-of-frame again during this pass are appended and wait for the next frame's end.
        var count = _endOfFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var (r, run) = _endOfFrame[i];
            if (r.IsRunning && r.Run == run && r.Kind == WaitKind.EndOfFrame)
            {
                Advance(r);
            }
        }

        _endOfFrame.RemoveRange(0, count);
    }

    private bool IsReady(Routine r, int frame)
    {
        if (r.Awaited is not null)
        {
            return !r.Awaited.IsRunning;
        }

        return r.Kind switch
        {
            WaitKind.NextFrame => frame > r.YieldFrame,
            WaitKind.GameSeconds => _world.Time.Time >= r.ResumeAt,
            WaitKind.RealSeconds => _world.Time.RealTimeSinceStartup >= r.ResumeAt,
            WaitKind.Until => frame > r.YieldFrame && r.Condition!(),
            WaitKind.While => frame > r.YieldFrame && !r.Condition!(),
            _ => false,
        };
    }

    private void Advance(Routine r)
    {
        r.Awaited = null;
        r.Condition = null;
        var run = r.Run;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (_world.HandleError(e, r.Owner))
        {
            more = false;
        }

        // Stopped, or restarted from inside its own step: the new run has already begun and scheduled itself,
        // and what the old body returned is no business of it.
        if (!r.IsRunning || r.Run != run)
        {
            return;
        }

        if (!more)
        {
            End(r);
            return;
        }

        Schedule(r, r.Body.Current);
    }

    /// <summary>A routine that finished or failed: no longer running, and out of its owner's list.</summary>
    private void End(Routine r)
    {
        r.IsRunning = false;
        Detach(r);
    }

    private void Detach(Routine r)
    {
        _running--;
        r.Owner?.OwnedRoutinesOrNull?.Remove(r);
    }

    private void Schedule(Routine r, object? yielded)
    {
        var frame = _world.Time.FrameCount;
        r.YieldFrame = frame;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitInstruction w:
                r.Kind = w.Kind;
                r.Condition = w.Condition;
                if (w.Kind == WaitKind.GameSeconds)
                {
                    r.ResumeAt = _world.Time.Time + w.Seconds;
                }
                else if (w.Kind == WaitKind.RealSeconds)
                {
                    r.ResumeAt = _world.Time.RealTimeSinceStartup + w.Seconds;
                }
                else if (w.Kind == WaitKind.EndOfFrame)
                {
                    _endOfFrame.Add(new Entry(r, r.Run));
                }

                break;
            case Routine other:
                r.Kind = WaitKind.NextFrame;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.NextFrame;
                r.Awaited = Start(nested, r.Owner is { IsActiveAndEnabled: true } ? r.Owner : null);
                break;
            default:
                var error = new InvalidOperationException($"A routine yielded {yielded.GetType().Name}, which is not a wait.");
                if (!_world.HandleError(error, r.Owner))
                {
                    End(r);
                    throw error;
                }

                End(r);
                break;
        }
    }

    /// <summary>A routine in a list, with the run it was listed for.</summary>
    private readonly record struct Entry(Routine Routine, int Run)
    {
        public bool IsCurrent => Routine.IsRunning && Routine.Run == Run;
    }
}
