/*
 * Pins down when the engine calls components, systems and routines within a frame, and when
 * objects appear, switch off and vanish. Each test builds its own headless host, attaches
 * recorders or routine owners, steps frames by hand and compares the journal, a list of strings,
 * with the expected order. Where several participants matter they write to one list, so their
 * relative order shows.
 */
using System.Collections;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Routines;

namespace Phalanx.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// A system that does nothing but write its name when its phase runs, which marks the place of
    /// that phase among the component callbacks.
    /// </summary>
    private sealed class PhaseProbe : IWorldSystem
    {
        private readonly List<string> _journal;
        private readonly string _name;

        public PhaseProbe(List<string> journal, string name)
        {
            _journal = journal;
            _name = name;
        }

        public void Step(World world) => _journal.Add(_name);
    }

    /// <summary>
    /// Holds two endless routines. Both yield before they write, so starting one leaves no entry,
    /// and each adds one entry per frame from then on.
    /// </summary>
    private sealed class RoutineOwner : Component
    {
        public List<string> Journal { get; } = new();

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Journal.Add("routine");
            }
        }

        public IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                // Resumes after the draw, unlike a null yield, which resumes between update and
                // late update.
                yield return Wait.EndOfFrame;
                Journal.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var journal = new List<string>();
        var obj = world.CreateObject("probe");
        var owner = obj.AddComponent<RoutineOwner>();
        owner.Journal.Clear();
        var recorder = obj.AddComponent<Recorder>();
        // The recorder has already written its creation entries to its own list; from here on it
        // writes to the owner's.
        recorder.Journal = owner.Journal;
        owner.StartRoutine(owner.EveryFrame());
        owner.StartRoutine(owner.EveryEndOfFrame());
        // Covers the whole enum, so a phase added later shows up in the journal and fails the test
        // until its place is listed.
        foreach (var phase in Enum.GetValues<WorldPhase>())
        {
            world.AddSystem(new PhaseProbe(owner.Journal, phase.ToString()), phase);
        }

        var doomed = world.CreateObject("doomed");
        var doomedRecorder = doomed.AddComponent<Recorder>();
        doomedRecorder.Journal = owner.Journal;
        doomedRecorder.Label = "d";
        // Destroyed before the frame starts, the object still gets its first frame, update and
        // late update. Its inactive and destroyed callbacks come last, after the end-of-frame
        // routines.
        world.Destroy(doomed);
        owner.Journal.Clear();

        host.Step();

        Assert.Equal(
            new[]
            {
                "Input", "r.first", "d.first", "r.update", "d.update", "routine", "Simulation", "Physics", "r.late", "d.late", "BeforeDraw", "Draw",
                "end-of-frame", "d.inactive", "d.destroyed",
            },
            owner.Journal);
        Assert.False(doomed.Exists());
    }

    [Fact]
    public void CreationCallbacksRunAtOnceAndFirstFrameWaitsForTheNextStep()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var obj = host.World.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.created", "r.active" }, r.Journal);

        // Two steps show that the first-frame callback runs once, ahead of the first update, and
        // is not repeated.
        host.Step();
        host.Step();
        Assert.Equal(new[] { "r.created", "r.active", "r.first", "r.update", "r.late", "r.update", "r.late" }, r.Journal);
    }

    [Fact]
    public void ComponentsCreatedDuringUpdateStartNextFrame()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var journal = new List<string>();
        var spawner = host.World.CreateObject("spawner").AddComponent<Recorder>();
        spawner.Journal = journal;
        spawner.Label = "s";
        Recorder? child = null;
        spawner.OnUpdateAction = () =>
        {
            // Spawns in the first update only; otherwise each frame would add another child and
            // lengthen the journal.
            if (child is null)
            {
                child = host.World.CreateObject("child").AddComponent<Recorder>();
                // Created and active run inside AddComponent even in the middle of an update, so
                // they land in the child's own list before it is swapped for the shared one.
                Assert.Equal(new[] { "r.created", "r.active" }, child.Journal);
                child.Journal = journal;
                child.Label = "c";
            }
        };
        journal.Clear();

        host.Step();
        // The child is left out of the rest of this frame, late update included. In the next one
        // its first-frame callback comes before the update of any component.
        Assert.Equal(new[] { "s.first", "s.update", "s.late" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "c.first", "s.update", "c.update", "s.late", "c.late" }, journal);
    }

    [Fact]
    public void ActivationFollowsTheHierarchy()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        var r = child.AddComponent<Recorder>();
        r.Journal.Clear();

        // Only changes of the effective state are reported. Parent off gives "inactive"; child off
        // and parent on give nothing, as the child stays inactive throughout; child on gives
        // "active".
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "r.inactive", "r.active" }, r.Journal);
    }

    [Fact]
    public void InactiveObjectsAreCreatedOnlyWhenFirstActivated()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var obj = host.World.CreateObject("a");
        obj.SetActive(false);
        // Adding to an inactive object calls nothing, and a step does not change that. The created
        // callback is held back until the object is first activated.
        var r = obj.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Journal);
        obj.SetActive(true);
        Assert.Equal(new[] { "r.created", "r.active" }, r.Journal);
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesButKeepsItsRoutines()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var owner = host.World.CreateObject("a").AddComponent<RoutineOwner>();
        owner.StartRoutine(owner.EveryFrame());
        host.Step();
        // Disabling the component leaves its routine running, so the second step adds a second
        // entry. Deactivating the object does halt it, and the count stays at two.
        owner.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "routine", "routine" }, owner.Journal);

        owner.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(2, owner.Journal.Count);
    }

    [Fact]
    public void DestroyIsDeferredAndSafeInsideCallbacks()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var victim = world.CreateObject("victim");
        var child = world.CreateObject("child", victim);
        var killer = world.CreateObject("killer").AddComponent<Recorder>();
        killer.OnUpdateAction = () =>
        {
            // Destroy only marks the object: it exists for the remainder of the update and is
            // gone, with its child, once the step returns.
            world.Destroy(victim);
            Assert.True(victim.Exists());
        };

        host.Step();
        Assert.False(victim.Exists());
        Assert.False(child.Exists());
        Assert.DoesNotContain(victim, world.Scenes.ActiveScene!.RootObjects);
        // Exists can be called on a null reference and answers false, so callers need no null
        // check first.
        SceneObject? nothing = null;
        Assert.False(nothing.Exists());
    }

    [Fact]
    public void DestroyAfterADelayFollowsTheGameClock()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, frameTime: 0.1f);
        var world = host.World;
        var obj = world.CreateObject("a");
        // At 0.1 s a frame the delay is five frames. Four leave the object alive, ten at time
        // scale 0 add nothing, and two more reach 0.6 s, one past the limit so that rounding in
        // the sum cannot matter.
        world.Destroy(obj, 0.5f);
        host.Step(4);
        Assert.True(obj.Exists());
        world.Time.TimeScale = 0;
        host.Step(10);
        Assert.True(obj.Exists());
        world.Time.TimeScale = 1;
        host.Step(2);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void FocusAndPauseReachActiveComponents()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var active = host.World.CreateObject("a").AddComponent<Recorder>();
        var inactiveObj = host.World.CreateObject("b");
        var inactive = inactiveObj.AddComponent<Recorder>();
        // Deactivated after creation, so the recorder is a live component that is merely inactive.
        // Focus and pause are delivered during the calls below, with no step between.
        inactiveObj.SetActive(false);
        active.Journal.Clear();
        inactive.Journal.Clear();

        host.World.SetApplicationFocus(false);
        host.World.SetApplicationPaused(true);
        Assert.Equal(new[] { "r.focus:False", "r.pause:True" }, active.Journal);
        Assert.Empty(inactive.Journal);
    }
}
