/*
 * Checks StepThread, which runs world steps on a thread of its own. The Probe component records
 * how often and on which thread it was updated, and Make puts one into a fresh world. Each Start
 * is paired with a Wait, and the tests read the probe only after Wait has returned, when the step
 * is over.
 */
using Phalanx.Engine;

namespace Phalanx.Desktop.Tests;

public class StepThreadTests
{
    private sealed class Probe : Component
    {
        public int Steps { get; private set; }

        public int? ThreadId { get; private set; }

        public bool Fail { get; set; }

        protected override void OnUpdate()
        {
            // Counted before the possible throw, so a failed step counts as well.
            Steps++;
            ThreadId = Environment.CurrentManagedThreadId;
            if (Fail)
            {
                throw new InvalidOperationException("step failed");
            }
        }
    }

    private static (World World, Probe Probe) Make()
    {
        var clock = new ManualClock();
        var world = new World(new WorldOptions { Seed = 1, Clock = clock });
        var probe = world.CreateObject("Probe").AddComponent<Probe>();
        return (world, probe);
    }

    [Fact]
    public void Each_start_is_one_step_on_the_step_thread_and_wait_returns_after_it()
    {
        var (world, probe) = Make();
        // Disposal runs in reverse order: the stepper ends before the world it steps.
        using (world)
        using (var stepper = new StepThread(world))
        {
            for (var i = 0; i < 3; i++)
            {
                stepper.Start();
                stepper.Wait();
            }

            Assert.Equal(3, probe.Steps);
            Assert.NotEqual(Environment.CurrentManagedThreadId, probe.ThreadId);
            Assert.False(stepper.Running);

            // A wait with no step started returns at once.
            stepper.Wait();
        }
    }

    [Fact]
    public void What_a_step_lets_out_is_thrown_by_the_wait_and_the_next_step_runs()
    {
        var (world, probe) = Make();
        using (world)
        using (var stepper = new StepThread(world))
        {
            probe.Fail = true;
            stepper.Start();
            // Assert.Throws wants the exact type, so the step's own exception must arrive
            // unwrapped.
            var error = Assert.Throws<InvalidOperationException>(stepper.Wait);
            Assert.Equal("step failed", error.Message);

            probe.Fail = false;
            stepper.Start();
            stepper.Wait();
            // One failed step and one good one make two, so the failure did not end the step
            // thread.
            Assert.Equal(2, probe.Steps);
        }
    }
}
