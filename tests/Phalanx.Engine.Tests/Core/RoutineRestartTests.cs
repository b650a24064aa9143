using System.Collections;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Routines;

namespace Phalanx.Engine.Tests.Core;

public class RoutineRestartTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>Runs its action once, in the phase it was added to.</summary>
    private sealed class Once : IWorldSystem
    {
        private Action? _action;

        public Once(Action action) => _action = action;

        public void Step(World world)
        {
            _action?.Invoke();
            _action = null;
        }
    }

    private static IEnumerator Mark(List<int> frames, World world, object? wait, int times)
    {
        frames.Add(world.Time.FrameCount);
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(world.Time.FrameCount);
        }
    }

    private static object? WaitOf(string kind) => kind switch
    {
        "next" => Wait.NextFrame,
        "end" => Wait.EndOfFrame,
        "no time" => Wait.Seconds(0f),
        _ => Wait.Seconds(0.25f),
    };

    /// <summary>
    /// The frames a second routine runs in when it starts in <paramref name="phase"/> of the next frame after a
    /// first one was left <paramref name="first"/>: as a new routine, or in the first one's record.
    /// </summary>
    private static (List<int> Second, int FirstAtRestart, int FirstAtEnd, bool SameRecord) Play(string kind, string first, WorldPhase phase, bool restart)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, frameTime: 0.1f);
        var world = host.World;
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        var firstFrames = new List<int>();
        var handle = owner.StartRoutine(Mark(firstFrames, world, WaitOf(kind), first == "finished" ? 1 : 20));
        host.Step(first == "finished" ? 4 : 2);
        if (first == "stopped")
        {
            handle.Stop();
        }

        var second = new List<int>();
        Routine? started = null;
        var firstAtRestart = -1;
        world.AddSystem(
            new Once(() =>
            {
                firstAtRestart = firstFrames.Count;
                started = restart
                    ? owner.RestartRoutine(handle, Mark(second, world, WaitOf(kind), 3))
                    : owner.StartRoutine(Mark(second, world, WaitOf(kind), 3));
            }),
            phase);
        host.Step(12);
        return (second, firstAtRestart, firstFrames.Count, ReferenceEquals(started, handle));
    }

    public static TheoryData<string, string, WorldPhase> Cases()
    {
        var data = new TheoryData<string, string, WorldPhase>();
        foreach (var kind in new[] { "next", "end", "seconds", "no time" })
        {
            foreach (var first in new[] { "running", "stopped", "finished" })
            {
                data.Add(kind, first, WorldPhase.Input);
                data.Add(kind, first, WorldPhase.Physics);
            }
        }

        return data;
    }

    // The first run's entries can still be in the scheduler's lists when the record starts again (a run that
    // ends or is stopped is dropped at the next frame pass, an end-of-frame wait at the frame's end): the new
    // run must resume once per wait, and the old body never.
    [Theory]
    [MemberData(nameof(Cases))]
    public void ARestartedRecordRunsExactlyAsANewRoutineWouldAndTheOldBodyNeverResumes(string kind, string first, WorldPhase phase)
    {
        var fresh = Play(kind, first, phase, restart: false);
        var again = Play(kind, first, phase, restart: true);

        Assert.True(again.SameRecord);
        Assert.Equal(4, fresh.Second.Count);
        Assert.Equal(fresh.Second, again.Second);
        Assert.Equal(again.FirstAtRestart, again.FirstAtEnd);
    }

    [Fact]
    public void ARestartedRecordIsRunningAgainAndCountsOnceInItsOwnersRoutines()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, frameTime: 0.1f);
        var world = host.World;
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        var handle = owner.StartRoutine(Mark(new List<int>(), world, null, 1));
        host.Step(3);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, world.Routines.Count);

        owner.RestartRoutine(handle, Mark(new List<int>(), world, null, 5));
        owner.RestartRoutine(handle, Mark(new List<int>(), world, null, 5));
        Assert.True(handle.IsRunning);
        Assert.False(handle.IsStopped);
        Assert.Equal(1, world.Routines.Count);

        // Stopping the owner's routines stops the record once.
        owner.StopAllRoutines();
        Assert.False(handle.IsRunning);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void ARoutineOfAnotherOwnerIsNotTakenOverAndAnInactiveOwnerCannotRestart()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, frameTime: 0.1f);
        var world = host.World;
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        var other = world.CreateObject("other").AddComponent<Owner>();
        var theirs = other.StartRoutine(Mark(new List<int>(), world, null, 5));

        var mine = owner.RestartRoutine(theirs, Mark(new List<int>(), world, null, 5));
        Assert.NotSame(theirs, mine);
        Assert.True(theirs.IsRunning);
        Assert.Same(owner, mine.Owner);

        owner.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => world.Routines.Restart(mine, Mark(new List<int>(), world, null, 1)));

        using var elsewhere = new HeadlessHost(new WorldOptions { Seed = 2 });
        Assert.Throws<ArgumentException>(() => elsewhere.World.Routines.Restart(theirs, Mark(new List<int>(), world, null, 1)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_restarted_from_its_own_step_runs_the_new_body_once_a_frame(bool oldBodyEndsThere)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, frameTime: 0.1f);
        var world = host.World;
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        var second = new List<int>();
        Routine? handle = null;

        IEnumerator First()
        {
            yield return Wait.NextFrame;
            handle = owner.RestartRoutine(handle, Mark(second, world, Wait.NextFrame, 3));
            if (!oldBodyEndsThere)
            {
                yield return Wait.EndOfFrame;
            }
        }

        handle = owner.StartRoutine(First());
        host.Step(8);

        // The new body's first step runs at the restart, then once in each of the three frames after it.
        Assert.Equal(4, second.Count);
        Assert.Equal(second.Distinct().Count(), second.Count);
        Assert.Equal(Enumerable.Range(second[0], 4), second);
        Assert.False(handle!.IsRunning);
    }
}
