using System.Collections;

namespace Phalanx.Engine.Routines;

/// <summary>A running timed routine. The handle stops it; a stopped routine never resumes.</summary>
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

    public bool IsStopped { get; private set; }

    internal IEnumerator Body { get; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    internal int YieldFrame { get; set; }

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
