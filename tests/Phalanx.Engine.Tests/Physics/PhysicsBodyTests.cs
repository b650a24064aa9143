/*
 * Runs single bodies through a headless world and compares their motion with values worked out by
 * hand. Each test places an object, adds a body and usually a collider, then steps a fixed number
 * of frames or runs until a condition holds within a frame limit. Covered are free fall, bouncing,
 * sliding, freezing, pushes with and without mass, landing on a box and a stopped clock. Ground is
 * at height 0, so a resting object's height is the distance from its centre to its lowest point.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class PhysicsBodyTests
{
    [Fact]
    public void A_body_falls_under_gravity()
    {
        using var scene = new PhysicsScene();
        var body = scene.Place("Stone", new Vector3(0f, 100f, 0f), logged: false).AddComponent<PhysicsBody>();

        // Motion is added up frame by frame and need not land exactly on the free-fall formula, so
        // the height is compared to whole units and the speed more tightly.
        scene.Step(60);

        // One second of free fall: about 4.9 units and 9.81 units per second.
        Assert.Equal(100f - 4.905f, body.Transform.Position.Y, 0);
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
        Assert.Equal(9.81f, body.Speed, 2);
        Assert.False(body.IsGrounded);
    }

    [Fact]
    public void A_dropped_body_bounces_down_and_comes_to_rest_on_the_ground()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Place("Grenade", new Vector3(0f, 5f, 0f), logged: false);
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = obj.AddComponent<PhysicsBody>();
        body.Bounciness = 0.5f;
        var lowest = float.PositiveInfinity;
        var rose = false;
        var previous = obj.Transform.Position.Y;

        // The condition also takes samples: each time it is asked, it updates the lowest height
        // and notes any rise since the last call, then reports whether the body rests.
        var frames = scene.Host.RunUntil(
            () =>
            {
                var y = obj.Transform.Position.Y;
                lowest = MathF.Min(lowest, y);
                rose |= y > previous + 1e-4f;
                previous = y;
                return body.IsAtRest;
            },
            600);

        Assert.InRange(frames, 1, 600);
        Assert.True(rose, "the body never bounced");
        // The centre may not come lower than the radius of 0.25, less 0.01 for sinking in on
        // impact.
        Assert.True(lowest >= 0.25f - 0.01f, $"sank to {lowest}");
        Assert.Equal(0.25f, obj.Transform.Position.Y, 3);
        Assert.Equal(0f, body.Speed);
        // Rest has to last: half a second later the body must not have crept or sunk.
        scene.Step(30);
        Assert.Equal(0.25f, obj.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_ragdoll_knocked_sideways_slides_to_a_stop()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Place("Ragdoll", new Vector3(0f, 0.5f, 0f), logged: false);
        var capsule = obj.AddComponent<CapsuleCollider>();
        // Laid along Z, the capsule is on its side, so its lowest point is one radius, 0.5, below
        // its centre.
        capsule.Axis = CapsuleAxis.Z;
        var body = obj.AddComponent<PhysicsBody>();
        body.Drag = 2f;
        body.AddVelocityChange(new Vector3(55f, 0f, 0f));
        body.AngularVelocity = new Vector3(0f, 5f, 0f);
        Assert.Equal(55f, body.Speed, 3);

        // Allows up to 20 seconds of 60 frames for the slide to die down.
        var frames = scene.Host.RunUntil(() => body.Speed < 0.1f, 60 * 20);

        Assert.InRange(frames, 1, 60 * 20);
        Assert.True(obj.Transform.Position.X > 5f);
        Assert.Equal(0f, obj.Transform.Position.Y - capsule.Bounds.Min.Y - 0.5f, 2);
        Assert.Equal(0f, capsule.Bounds.Min.Y, 2);
    }

    [Fact]
    public void A_kinematic_body_is_frozen_until_switched_back()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Place("Part", new Vector3(0f, 10f, 0f), logged: false);
        var body = obj.AddComponent<PhysicsBody>();
        body.Velocity = new Vector3(3f, 0f, 0f);
        scene.Step(10);

        body.IsKinematic = true;
        var frozenAt = obj.Transform.Position;
        // Neither push may move the frozen body, nor be stored up and released later; the speed of
        // 0 below shows that the earlier velocity is gone too.
        body.AddVelocityChange(new Vector3(0f, 50f, 0f));
        body.AddForce(new Vector3(0f, 1000f, 0f));
        scene.Step(30);

        Assert.Equal(frozenAt, obj.Transform.Position);
        Assert.Equal(0f, body.Speed);

        // The frozen part can be placed by hand (a sinking ragdoll), then released from rest.
        obj.Transform.Position = new Vector3(0f, 8f, 0f);
        scene.Step();
        Assert.Equal(8f, obj.Transform.Position.Y);
        body.IsKinematic = false;
        scene.Step(10);
        Assert.True(obj.Transform.Position.Y < 8f);
        // The sideways speed of 3 from before the freeze must not return: the body falls from
        // rest.
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void Velocity_change_ignores_mass_and_impulse_divides_by_it()
    {
        using var scene = new PhysicsScene();
        var heavy = scene.Place("Heavy", new Vector3(0f, 50f, 0f), logged: false).AddComponent<PhysicsBody>();
        heavy.Mass = 4f;
        heavy.UseGravity = false;

        heavy.AddVelocityChange(new Vector3(8f, 0f, 0f));
        Assert.Equal(new Vector3(8f, 0f, 0f), heavy.Velocity);
        // An impulse of 8 on mass 4 adds 8 / 4 = 2, taking the speed from 8 to 10, whereas the
        // velocity change added its full 8.
        heavy.AddImpulse(new Vector3(8f, 0f, 0f));
        Assert.Equal(new Vector3(10f, 0f, 0f), heavy.Velocity);

        scene.Step(60);
        Assert.Equal(10f, heavy.Transform.Position.X, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => heavy.Mass = 0f);
    }

    [Fact]
    public void A_body_lands_on_a_static_box_and_rests_on_its_top()
    {
        using var scene = new PhysicsScene();
        // The box is 2 high and centred at 1, so its top is at 2 and a ball of radius 0.5 rests at
        // 2.5.
        scene.Box("Table", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), logged: false);
        var obj = scene.Place("Ball", new Vector3(0.5f, 6f, 0f), logged: false);
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = obj.AddComponent<PhysicsBody>();

        var frames = scene.Host.RunUntil(() => body.IsAtRest, 600);

        Assert.InRange(frames, 1, 600);
        Assert.Equal(2.5f, obj.Transform.Position.Y, 2);
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Bodies_stand_still_while_the_game_clock_is_stopped()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Place("Stone", new Vector3(0f, 10f, 0f), logged: false);
        obj.AddComponent<PhysicsBody>();
        // Frames still run, but no game time passes in them, so gravity has nothing to act over;
        // the height must match exactly.
        scene.World.Time.TimeScale = 0f;

        scene.Step(30);

        Assert.Equal(10f, obj.Transform.Position.Y);
    }
}
