using System.Collections;

namespace Phalanx.Engine.Routines;

/// <summary>
/// A running timed routine. The handle stops it; a stopped routine never resumes, unless its holder starts
/// the record again with <see cref="RoutineScheduler.Restart"/>, which begins a new run.
/// </summary>
public sealed class Routine
{
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Component? owner)
    {
        _scheduler = scheduler;
        Body = body;
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public bool IsStopped { get; internal set; }

    internal IEnumerator Body { get; set; }

    /// <summary>Counts the runs of this record: the scheduler's lists skip entries left from an earlier run.</summary>
    internal int Run { get; set; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    internal int YieldFrame { get; set; }

    internal bool BelongsTo(RoutineScheduler scheduler) => ReferenceEquals(_scheduler, scheduler);

    /// <summary>Stops the routine; harmless when it already finished or was stopped.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        IsStopped = true;
        _scheduler.OnStopped(this);
    }
}
