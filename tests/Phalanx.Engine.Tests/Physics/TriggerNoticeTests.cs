/*
 * Pins down when trigger notices are sent, to whom and in what order. A test places named
 * colliders in a PhysicsScene, calls Step and reads the notices with Take, which also empties the
 * record, so each Take covers what came since the last one. Lines have the form "receiver+other"
 * for entering and "receiver-other" for leaving. Ids follow creation order and notices are ordered
 * by id, so the order in which a test creates its objects is part of what it expects.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class TriggerNoticeTests
{
    public enum Leaving
    {
        Deactivated,
        Disabled,
        Destroyed,
    }

    /// <summary>
    /// Run with either side moving, because an overlap must be found whether the trigger comes to
    /// the solid or the solid to the trigger.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_and_a_solid_passing_each_other_hear_entered_then_left_once(bool triggerMoves)
    {
        using var scene = new PhysicsScene();
        var wall = scene.Box("Wall", Vector3.Zero, new Vector3(1f, 2f, 1f));
        var bullet = scene.Sphere("Bullet", new Vector3(-3f, 0f, 0f), 0.25f, trigger: true);
        var mover = triggerMoves ? bullet.Transform : wall.Transform;
        // The wall moves the opposite way, so the gap closes at the same rate and the same frames
        // are expected in both runs.
        var step = triggerMoves ? new Vector3(0.5f, 0f, 0f) : new Vector3(-0.5f, 0f, 0f);

        var perFrame = new List<string>();
        for (var frame = 1; frame <= 10; frame++)
        {
            mover.Position += step;
            scene.Step();
            // The frame number stays in the line even without notices, so a notice that comes
            // early, late or twice shows up in the comparison.
            perFrame.Add($"{frame}:{string.Join(",", scene.Take())}");
        }

        // Distance 3 closes by 0.5 a frame; the shapes touch while it is within 0.75 (frames 5 to 7).
        Assert.Equal(
            new[] { "1:", "2:", "3:", "4:", "5:Wall+Bullet,Bullet+Wall", "6:", "7:", "8:Wall-Bullet,Bullet-Wall", "9:", "10:" },
            perFrame);
    }

    [Fact]
    public void Objects_at_rest_inside_a_resting_trigger_are_noticed_once_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        scene.Sphere("Crate", new Vector3(1f, 0f, 1f), 0.5f);

        // Creating overlapping colliders sends nothing by itself; notices go out only during a
        // step.
        Assert.Empty(scene.Take());
        scene.Step();
        Assert.Equal(new[] { "Zone+Crate", "Crate+Zone" }, scene.Take());
        scene.Step(5);
        Assert.Empty(scene.Take());
    }

    [Fact]
    public void An_inactive_object_inside_a_trigger_hears_nothing_and_makes_the_trigger_hear_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        var soldier = scene.Sphere("Soldier", Vector3.Zero, 0.5f);
        // Switched off before the first step, so the pair has never been reported and there is
        // nothing to leave either.
        soldier.SceneObject.SetActive(false);

        scene.Step(3);

        Assert.Empty(scene.Take());
    }

    [Fact]
    public void A_trigger_that_switches_itself_off_in_its_first_notice_hears_no_second_one_in_that_step()
    {
        using var scene = new PhysicsScene();
        scene.Sphere("A", new Vector3(-0.5f, 0f, 0f), 0.5f);
        scene.Sphere("B", new Vector3(0.5f, 0f, 0f), 0.5f);
        var bunker = scene.Box("Bunker", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        // TriggerLog writes its line before it runs this callback, so the notice that switches the
        // bunker off is still recorded.
        bunker.GetComponent<TriggerLog>()!.OnEntered = (log, _) => log.SceneObject.SetActive(false);

        scene.Step();

        // A and B (lower ids) hear first; the bunker's first notice switches it off, so it hears only A.
        Assert.Equal(new[] { "A+Bunker", "B+Bunker", "Bunker+A" }, scene.Take());
    }

    [Fact]
    public void An_object_switched_off_by_an_earlier_notice_of_the_same_step_hears_nothing_and_is_noticed_when_back()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        scene.Sphere("A", new Vector3(-0.5f, 0f, 0f), 0.5f);
        var b = scene.Sphere("B", new Vector3(0.5f, 0f, 0f), 0.5f);
        // Zone has the lowest id and hears about A first. Switching B off at that point must
        // cancel both Zone+B and B+Zone, which were still to come in this step.
        zone.GetComponent<TriggerLog>()!.OnEntered = (_, other) =>
        {
            if (other.Name == "A")
            {
                b.SceneObject.SetActive(false);
            }
        };

        scene.Step();
        Assert.Equal(new[] { "Zone+A", "A+Zone" }, scene.Take());

        // The cancelled entry must not count as delivered, or B would be taken as already inside
        // and this step would stay silent.
        b.SceneObject.SetActive(true);
        scene.Step();
        Assert.Equal(new[] { "Zone+B", "B+Zone" }, scene.Take());
    }

    /// <summary>
    /// Covers both sides of the pair against three ways of leaving. Moving apart sends left
    /// notices, but these three do not, and the pair itself must still be forgotten.
    /// </summary>
    [Theory]
    [InlineData(false, Leaving.Deactivated)]
    [InlineData(false, Leaving.Disabled)]
    [InlineData(false, Leaving.Destroyed)]
    [InlineData(true, Leaving.Deactivated)]
    [InlineData(true, Leaving.Disabled)]
    [InlineData(true, Leaving.Destroyed)]
    public void Leaving_by_switching_off_or_destruction_sends_no_left_notice(bool triggerLeaves, Leaving how)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        var soldier = scene.Sphere("Soldier", Vector3.Zero, 0.5f);
        scene.Step();
        Assert.Equal(new[] { "Zone+Soldier", "Soldier+Zone" }, scene.Take());

        Collider leaving = triggerLeaves ? zone : soldier;
        switch (how)
        {
            case Leaving.Deactivated:
                leaving.SceneObject.SetActive(false);
                break;
            case Leaving.Disabled:
                leaving.Enabled = false;
                break;
            default:
                scene.World.Destroy(leaving.SceneObject);
                break;
        }

        // Several steps, so that a destruction waiting for the end of the frame has taken effect
        // and a late notice would be seen.
        scene.Step(3);
        Assert.Empty(scene.Take());
        // Silence alone could hide a stale pair, which would later suppress the fresh entry
        // checked below.
        Assert.Equal(0, scene.Physics.TriggerPairCount);

        if (how == Leaving.Destroyed)
        {
            // A destroyed object cannot be brought back, so the return to the zone applies only to
            // the other two cases.
            return;
        }

        // Coming back while still overlapping is a fresh entry.
        if (how == Leaving.Deactivated)
        {
            leaving.SceneObject.SetActive(true);
        }
        else
        {
            leaving.Enabled = true;
        }

        scene.Step();
        Assert.Equal(new[] { "Zone+Soldier", "Soldier+Zone" }, scene.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enabling_a_trigger_notices_what_is_already_inside_at_the_next_step(bool byObject)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        // The zone goes off either through its object or through the collider alone; both must
        // keep it out of the steps that follow.
        if (byObject)
        {
            zone.SceneObject.SetActive(false);
        }
        else
        {
            zone.Enabled = false;
        }

        scene.Sphere("Soldier", Vector3.Zero, 0.5f);
        scene.Step(2);
        Assert.Empty(scene.Take());

        if (byObject)
        {
            zone.SceneObject.SetActive(true);
        }
        else
        {
            zone.Enabled = true;
        }

        // Switching on sends nothing at once; the soldier already inside is noticed by the next
        // step.
        Assert.Empty(scene.Take());
        scene.Step();
        Assert.Equal(new[] { "Zone+Soldier", "Soldier+Zone" }, scene.Take());
    }

    [Fact]
    public void Switching_off_and_on_between_steps_counts_as_a_new_entry()
    {
        using var scene = new PhysicsScene();
        scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        var soldier = scene.Sphere("Soldier", Vector3.Zero, 0.5f);
        scene.Step();
        scene.Take();

        // The overlap looks the same before and after, so comparing only the overlaps of two steps
        // would miss this. The pair has to be dropped when the collider goes off.
        soldier.SceneObject.SetActive(false);
        soldier.SceneObject.SetActive(true);
        scene.Step();

        Assert.Equal(new[] { "Zone+Soldier", "Soldier+Zone" }, scene.Take());
    }

    /// <summary>
    /// The friend on layer 0 is a control: its notices are expected in both runs, so blocking one
    /// layer pair must not silence the others.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_collision_matrix_decides_which_layers_reach_a_trigger(bool collides)
    {
        using var scene = new PhysicsScene();
        scene.World.Layers.Define(8, "Bullet");
        scene.World.Layers.Define(9, "Enemy");
        scene.Physics.Matrix.SetCollides("Bullet", "Enemy", collides);
        scene.Sphere("Bullet", Vector3.Zero, 0.2f, trigger: true, layer: 8);
        // Enemy and Friend also overlap, but neither is a trigger, so no notice between them is
        // expected.
        scene.Sphere("Enemy", new Vector3(0.3f, 0f, 0f), 0.5f, layer: 9);
        scene.Sphere("Friend", new Vector3(-0.3f, 0f, 0f), 0.5f, layer: 0);

        scene.Step();

        var expected = collides
            ? new[] { "Bullet+Enemy", "Bullet+Friend", "Enemy+Bullet", "Friend+Bullet" }
            : new[] { "Bullet+Friend", "Friend+Bullet" };
        Assert.Equal(expected, scene.Take());
        // Set as Bullet with Enemy and read back as 9 with 8, which shows that the matrix is
        // symmetric.
        Assert.Equal(collides, scene.Physics.Matrix.Collides(9, 8));
    }

    [Fact]
    public void Ignoring_a_layer_pair_while_its_colliders_overlap_sends_left_notices()
    {
        using var scene = new PhysicsScene();
        scene.World.Layers.Define(8, "Bullet");
        scene.Sphere("Bullet", Vector3.Zero, 0.2f, trigger: true, layer: 8);
        scene.Sphere("Enemy", Vector3.Zero, 0.5f);
        scene.Step();
        scene.Take();

        // Unlike switching a collider off, this leaves both objects live, so they are told that
        // the contact ended even though the shapes still overlap.
        scene.Physics.Matrix.SetCollides("Bullet", "Default", false);
        scene.Step();

        Assert.Equal(new[] { "Bullet-Enemy", "Enemy-Bullet" }, scene.Take());
    }

    [Fact]
    public void Unknown_layer_names_are_refused()
    {
        using var scene = new PhysicsScene();

        // "Bulet" names no layer defined here. The call must throw rather than silently leave the
        // matrix unchanged.
        Assert.Throws<ArgumentException>(() => scene.Physics.Matrix.SetCollides("Bulet", "Default", false));
    }

    [Fact]
    public void Notices_go_out_left_first_then_by_receiver_id_then_by_other_id()
    {
        using var scene = new PhysicsScene();
        // Created before its trigger on purpose for the order: with the lower id, C is the first
        // receiver in both steps.
        var c = scene.Sphere("C", new Vector3(10f, 0f, 0f), 0.5f);
        scene.Box("Old", new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        scene.Sphere("A", new Vector3(-0.5f, 0f, 0f), 0.5f);
        scene.Box("New", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        scene.Sphere("B", new Vector3(0.5f, 0f, 0f), 0.5f);
        scene.Step();

        // Ids follow creation: C 1, Old 2, A 3, New 4, B 5.
        Assert.Equal(new[] { "C+Old", "Old+C", "A+New", "New+A", "New+B", "B+New" }, scene.Take());

        // C moves from Old into New in one step while A and B stay.
        c.Transform.Position = Vector3.Zero;
        scene.Step();

        Assert.Equal(new[] { "C-Old", "Old-C", "C+New", "New+C" }, scene.Take());
    }

    [Fact]
    public void Overlapping_triggers_hear_each_other_once_and_colliders_of_one_object_never_pair()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        // The second collider sits on the same object and overlaps the sphere, which would give a
        // Zone+Zone line if colliders of one object could pair.
        zone.SceneObject.AddComponent<BoxCollider>();
        scene.Sphere("Mine", new Vector3(1f, 0f, 0f), 1f, trigger: true);

        scene.Step();

        // Two colliders of Zone touch Mine; each pair is one notice each side, Zone's own pair none.
        Assert.Equal(new[] { "Zone+Mine", "Zone+Mine", "Mine+Zone", "Mine+Zone" }, scene.Take());
    }

    [Fact]
    public void A_disabled_component_misses_the_notice_that_the_others_on_its_object_get()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true);
        // Zone already carries the log that scene.Box added, so one object now has an enabled and
        // a disabled receiver.
        var quiet = zone.SceneObject.AddComponent<TriggerLog>();
        quiet.Enabled = false;
        scene.Sphere("Soldier", Vector3.Zero, 0.5f);

        scene.Step();

        Assert.Equal(new[] { "Zone+Soldier", "Soldier+Zone" }, scene.Take());
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void FindInParents_finds_an_interface_on_the_collider_object_or_its_ancestors()
    {
        using var scene = new PhysicsScene();
        var root = scene.World.CreateObject("Enemy");
        var target = root.AddComponent<FakeTarget>();
        // Body is a child of Enemy, so the search starting at the collider has to climb one level
        // to reach the target.
        var body = scene.World.CreateObject("Body", root);
        var collider = body.AddComponent<CapsuleCollider>();
        var loose = scene.Sphere("Rock", Vector3.One, 0.5f, logged: false);

        Assert.Same(target, collider.FindInParents<IFakeTarget>());
        Assert.Null(loose.FindInParents<IFakeTarget>());
    }

    /// <summary>
    /// Has no members, since the lookup is by interface type and the test compares only which
    /// instance comes back.
    /// </summary>
    public interface IFakeTarget
    {
    }

    public sealed class FakeTarget : Component, IFakeTarget
    {
    }
}
