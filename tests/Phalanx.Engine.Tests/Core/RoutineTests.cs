/*
 * Checks in which frame a routine resumes and what ends it, by stepping a headless world and
 * comparing the frame numbers that the routine's body noted. Tests take a host and an owning
 * component from Make, start a body such as Mark on the owner, call Step and then read the list or
 * the routine's handle. A start before the first step is noted as frame 0 and each step adds one,
 * so the expected arrays read directly as frame numbers. The later tests cover faults under both
 * error policies and the world's count of live routines.
 */
using System.Collections;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Routines;

namespace Phalanx.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Lets a test run code inside a chosen phase of a frame. Clearing the action after the call
    /// turns later steps of the same system into no-ops, so a routine is not started again in each
    /// frame.
    /// </summary>
    private sealed class StartOnce : IWorldSystem
    {
        private Action? _action;

        public StartOnce(Action action) => _action = action;

        public void Step(World world)
        {
            _action?.Invoke();
            _action = null;
        }
    }

    /// <summary>
    /// The host is handed over undisposed, so the calling test owns it and disposes it through its
    /// using variable. The 0.1 second frame time is what the expected frames of the timed waits are
    /// worked out from.
    /// </summary>
    private static (HeadlessHost Host, Owner Owner) Make(float frameTime = 0.1f)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 }, frameTime: frameTime);
        return (host, host.World.CreateObject("owner").AddComponent<Owner>());
    }

    /// <summary>
    /// Notes the frame once at the start and once after each wait, so a body that runs to its end
    /// leaves times + 1 entries, and a shorter list shows how far it got. The same wait object is
    /// yielded on each pass, so a timed wait has to count afresh from each yield.
    /// </summary>
    private static IEnumerator Mark(List<int> frames, World world, object? wait, int times = 1)
    {
        frames.Add(world.Time.FrameCount);
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(world.Time.FrameCount);
        }
    }

    /// <summary>
    /// With 0.1 second frames a 0.25 second wait is still short after two frames (0.2) and over
    /// after three (0.3), so the two waits end in frames 3 and 6. Since 0.25 lies between two frame
    /// ends, float rounding cannot move the result. The end-of-frame case starts before any frame,
    /// so its first wait ends with frame 1.
    /// </summary>
    public static TheoryData<string, int[]> WaitCases => new()
    {
        { "null", new[] { 0, 1, 2 } },
        { "next", new[] { 0, 1, 2 } },
        { "end", new[] { 0, 1, 2 } },
        { "seconds", new[] { 0, 3, 6 } },
        { "real", new[] { 0, 3, 6 } },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void EachWaitResumesInTheExpectedFrame(string kind, int[] expected)
    {
        var (host, owner) = Make();
        using var _ = host;
        object? wait = kind switch
        {
            "null" => null,
            "next" => Wait.NextFrame,
            "end" => Wait.EndOfFrame,
            "seconds" => Wait.Seconds(0.25f),
            _ => Wait.RealSeconds(0.25f),
        };
        var frames = new List<int>();
        owner.StartRoutine(Mark(frames, host.World, wait, 2));
        host.Step(8);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void EndOfFrameYieldedDuringAFrameResumesInThatFrame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var frames = new List<int>();
        host.Step();
        // The start has to happen inside a frame, hence the system. The body starts in frame 2,
        // its first wait ends at the end of that same frame and its second at the end of frame 3,
        // giving 2, 2, 3. A start between frames would not show the repeated number.
        owner.World.AddSystem(new StartOnce(() => owner.StartRoutine(Mark(frames, host.World, Wait.EndOfFrame, 2))), WorldPhase.Physics);
        host.Step(3);
        Assert.Equal(new[] { 2, 2, 3 }, frames);
    }

    [Fact]
    public void RunsSynchronouslyUpToTheFirstYield()
    {
        var (host, owner) = Make();
        using var _ = host;
        var frames = new List<int>();
        owner.StartRoutine(Mark(frames, host.World, null));
        Assert.Single(frames);
    }

    [Fact]
    public void TimeScaleZeroStopsGameSecondsButNotRealSeconds()
    {
        var (host, owner) = Make();
        using var _ = host;
        var game = new List<int>();
        var real = new List<int>();
        host.World.Time.TimeScale = 0;
        owner.StartRoutine(Mark(game, host.World, Wait.Seconds(0.2f)));
        owner.StartRoutine(Mark(real, host.World, Wait.RealSeconds(0.2f)));
        host.Step(10);
        Assert.Single(game);
        Assert.Equal(2, real.Count);
        host.World.Time.TimeScale = 1;
        // Game time stood still for the ten steps, so the whole 0.2 seconds is still to run. That
        // is two frames of 0.1, and the third step leaves room for float rounding.
        host.Step(3);
        Assert.Equal(2, game.Count);
    }

    [Fact]
    public void UntilAndWhileAreCheckedEveryFrame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var flag = false;
        var until = new List<int>();
        var whilst = new List<int>();
        owner.StartRoutine(Mark(until, host.World, Wait.Until(() => flag)));
        owner.StartRoutine(Mark(whilst, host.World, Wait.While(() => !flag)));
        host.Step(3);
        Assert.Single(until);
        // The flag changes between frames 3 and 4, so both conditions are first seen as met in
        // frame 4. While gets the negated flag and therefore has to resume together with Until.
        flag = true;
        host.Step();
        Assert.Equal(new[] { 0, 4 }, until);
        Assert.Equal(new[] { 0, 4 }, whilst);
    }

    [Fact]
    public void YieldingAnotherRoutineOrEnumeratorWaitsForIt()
    {
        var (host, owner) = Make();
        using var _ = host;
        var inner = new List<int>();
        var order = new List<string>();
        IEnumerator Outer(object child)
        {
            yield return child;
            order.Add($"outer@{host.World.Time.FrameCount}");
        }

        // This routine ends in frame 3, as 0.25 seconds takes three frames, and the outer routine
        // waiting on its handle goes on in that same frame. The bare enumerator has only two null
        // waits, which a routine of its own would finish in frame 2, yet its outer body also goes
        // on in frame 3.
        var handle = owner.StartRoutine(Mark(inner, host.World, Wait.Seconds(0.25f)));
        owner.StartRoutine(Outer(handle));
        owner.StartRoutine(Outer(Mark(new List<int>(), host.World, null, 2)));
        host.Step(5);
        Assert.Equal(new[] { "outer@3", "outer@3" }, order);
    }

    [Fact]
    public void StoppedRoutinesNeverResumeAndStoppingTwiceIsHarmless()
    {
        var (host, owner) = Make();
        using var _ = host;
        var frames = new List<int>();
        var handle = owner.StartRoutine(Mark(frames, host.World, null, 5));
        host.Step();
        handle.Stop();
        handle.Stop();
        // The third stop goes through the owner instead of the handle, so both ways must accept a
        // routine that has already stopped.
        owner.StopRoutine(handle);
        host.Step(3);
        Assert.Equal(new[] { 0, 1 }, frames);
        Assert.False(handle.IsRunning);
        Assert.True(handle.IsStopped);
    }

    [Fact]
    public void RoutinesDieWithTheirOwner()
    {
        var (host, owner) = Make();
        using var _ = host;
        var frames = new List<int>();
        var handle = owner.StartRoutine(Mark(frames, host.World, null, 10));
        // The destruction does not cut the routine off at once: it still resumes in frame 1 and
        // only then ends, which is why the expected list holds 1 as well as 0.
        host.World.Destroy(owner.SceneObject);
        host.Step(3);
        Assert.Equal(new[] { 0, 1 }, frames);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void AnInactiveOwnerCannotStartARoutine()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Mark(new List<int>(), host.World, null)));
    }
    /// <summary>
    /// The leading null wait moves the fault out of the StartRoutine call and into a frame step,
    /// where the error policy applies. An entry in the list would mean that the body was resumed
    /// after its faulty wait.
    /// </summary>
    private static IEnumerator YieldsThenCounts(object? wait, List<int> after)
    {
        yield return null;
        yield return wait;
        after.Add(1);
    }

    [Theory]
    [InlineData("bad yield")]
    [InlineData("throwing condition")]
    public void UnderTheLoggingPolicyAFaultyRoutineIsLoggedAndEndsWhileTheFrameGoesOn(string fault)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, ErrorPolicy = ErrorPolicy.LogAndContinue });
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        var after = new List<int>();
        object wait = fault == "bad yield" ? "not a wait" : Wait.Until(() => throw new InvalidOperationException("broken condition"));
        var faulty = owner.StartRoutine(YieldsThenCounts(wait, after));
        var frames = new List<int>();
        var healthy = owner.StartRoutine(Mark(frames, host.World, null, 3));

        host.Step(4);

        // A count of one also shows that the throwing condition is not polled again in the later
        // frames. The healthy routine, started after the faulty one, must still get each of its
        // frames.
        Assert.Equal(1, host.World.ErrorCount);
        Assert.False(faulty.IsRunning);
        Assert.Empty(after);
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
        Assert.False(healthy.IsRunning);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Theory]
    [InlineData("bad yield")]
    [InlineData("throwing condition")]
    public void UnderTheThrowingPolicyAFaultyRoutineThrowsOutOfTheStep(string fault)
    {
        var (host, owner) = Make();
        using var _ = host;
        object wait = fault == "bad yield" ? "not a wait" : Wait.Until(() => throw new InvalidOperationException("broken condition"));
        // The start stands outside the assertion, so an exception thrown here would fail the test:
        // the fault has to come out of Step.
        owner.StartRoutine(YieldsThenCounts(wait, new List<int>()));

        Assert.Throws<InvalidOperationException>(() => host.Step(3));
    }

    [Fact]
    public void DestroyingAnOwnerStopsOnlyItsRoutinesAndCountsEachOnce()
    {
        var (host, owner) = Make();
        using var _ = host;
        var other = host.World.CreateObject("other").AddComponent<Owner>();
        var mine = Enumerable.Range(0, 3).Select(_ => owner.StartRoutine(Mark(new List<int>(), host.World, null, 10))).ToList();
        var theirs = other.StartRoutine(Mark(new List<int>(), host.World, null, 10));
        // Three routines of this owner and one of the other, less the one stopped here, leave 3.
        // If the destruction counted the stopped one a second time, the final count would be 0
        // instead of 1.
        mine[1].Stop();
        Assert.Equal(3, host.World.Routines.Count);

        host.World.Destroy(owner.SceneObject);
        host.Step();

        Assert.All(mine, r => Assert.False(r.IsRunning));
        Assert.True(theirs.IsRunning);
        Assert.Equal(1, host.World.Routines.Count);
    }
}
