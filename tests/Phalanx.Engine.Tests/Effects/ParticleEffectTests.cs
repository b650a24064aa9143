/*
 * Runs particle effects in a headless host and checks emission, lifetime, drawing and clean-up
 * frame by frame. Effect builds the object under test and Host fixes the seed and the frame
 * length, so the tests can count steps instead of measuring time. A particle emitted during a step
 * has age 0 at its end, which is why many step counts are one more than the time divided by the
 * frame length. Results are read from the effect's counters or from the world's draw list after a
 * step.
 */
using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Engine.Effects;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Tests.Core;

namespace Phalanx.Engine.Tests.Effects;

public class ParticleEffectTests
{
    // 1/16 s frames add up exactly, so cycle boundaries land on frames.
    private static HeadlessHost Host() => new(new WorldOptions { Seed = 3 }, frameTime: 0.0625f);

    /// <summary>
    /// The object is inactive while the component is added and set up, and activated last. An
    /// effect that plays on awake therefore starts with its finished settings instead of its
    /// defaults.
    /// </summary>
    private static ParticleEffect Effect(HeadlessHost host, Action<ParticleEffect> setup, SceneObject? parent = null)
    {
        var obj = host.World.CreateObject("FX", parent);
        obj.SetActive(false);
        var effect = obj.AddComponent<ParticleEffect>();
        setup(effect);
        obj.SetActive(true);
        return effect;
    }

    [Fact]
    public void Burst_emits_its_count_on_the_first_step()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Duration = 1f;
            e.StartLifetime = new Vector2(2f, 2f);
            e.Bursts.Add(new ParticleBurst { Time = 0f, Count = 12 });
        });
        host.Step();
        Assert.Equal(12, fx.ParticleCount);
        // Four more frames stay well inside the one-second cycle, so the burst must not fire
        // again.
        host.Step(4);
        Assert.Equal(12, fx.TotalEmitted);
    }

    [Fact]
    public void Burst_with_a_range_emits_between_its_counts()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Loop = true;
            // One cycle lasts exactly one frame, so after the first step each frame brings one
            // burst.
            e.Duration = 0.0625f;
            // Shorter than a frame, so the particles of earlier bursts make room and the pool
            // limit does not cut a burst short.
            e.StartLifetime = new Vector2(0.05f, 0.05f);
            e.Bursts.Add(new ParticleBurst { Count = 3, MaxCount = 6 });
        });
        host.Step(); // the first frame touches the starts of two cycles
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // The running total is compared before and after the step because the live count would
            // also reflect deaths.
            var before = fx.TotalEmitted;
            host.Step();
            seen.Add((int)(fx.TotalEmitted - before));
        }

        Assert.All(seen, n => Assert.InRange(n, 3, 6));
        // Forty draws with a single outcome would mean that MaxCount is ignored.
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_effect_ends()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Duration = 0.25f;
            e.StartLifetime = new Vector2(0.5f, 0.5f);
            e.Bursts.Add(new ParticleBurst { Count = 5 });
        });
        host.Step(); // emitted at age 0
        host.Step(7); // 0.4375 s old
        Assert.Equal(5, fx.ParticleCount);
        // The 0.25 s cycle is over while its particles still live: IsPlaying speaks of emission,
        // IsAlive also of the particles left.
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive());
        host.Step(); // 0.5 s old
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void Continuous_rate_emits_rate_times_seconds()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Loop = true;
            e.EmissionRate = 20f;
            e.StartLifetime = new Vector2(10f, 10f);
        });
        host.Step(32); // two seconds
        // Each frame is due 1.25 particles, so the fraction has to be carried over; dropping it
        // would give 32 instead of 40.
        Assert.Equal(40, fx.TotalEmitted);
        // The lifetime of 10 s outlasts the run, so the live count equals the total.
        Assert.Equal(40, fx.ParticleCount);
    }

    [Fact]
    public void Rate_stops_at_the_end_of_a_one_shot_cycle()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Duration = 0.5f;
            e.EmissionRate = 16f;
            e.StartLifetime = new Vector2(10f, 10f);
        });
        host.Step(32);
        // 16 per second over the 0.5 s cycle makes 8; emission that went on for the full two
        // seconds would make 32.
        Assert.Equal(8, fx.TotalEmitted);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Loop = true;
            e.Duration = 0.5f;
            e.StartLifetime = new Vector2(0.1f, 0.1f);
            e.Bursts.Add(new ParticleBurst { Time = 0f, Count = 5 });
            e.Bursts.Add(new ParticleBurst { Time = 0.25f, Count = 1 });
        });
        host.Step(16); // 0 .. 1 s: cycles start at 0, 0.5 and 1
        // The last 5 belong to the cycle that starts right at 1 s, since a burst on the boundary
        // fires in the frame that reaches it.
        Assert.Equal(5 + 1 + 5 + 1 + 5, fx.TotalEmitted);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_restarts_a_play_on_awake_effect()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Duration = 0.25f;
            e.StartLifetime = new Vector2(5f, 5f);
            e.Bursts.Add(new ParticleBurst { Count = 4 });
        });
        host.Step(4);
        // Four frames are exactly the 0.25 s cycle, so the effect has stopped while its long-lived
        // particles remain.
        Assert.False(fx.IsPlaying);
        Assert.Equal(4, fx.ParticleCount);

        fx.SceneObject.SetActive(false);
        // Checked without a step in between: the particles go at the moment of deactivation.
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());
        fx.SceneObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        host.Step();
        Assert.Equal(4, fx.ParticleCount);
        // The total counts on across the restart, 4 and 4, whereas the live count began again from
        // zero.
        Assert.Equal(8, fx.TotalEmitted);
    }

    [Fact]
    public void Play_reaches_child_effects_unless_told_not_to()
    {
        using var host = Host();
        void Setup(ParticleEffect e)
        {
            // Neither effect starts by itself, so the particles counted below come from the Play
            // calls.
            e.PlayOnAwake = false;
            e.StartLifetime = new Vector2(5f, 5f);
            e.Bursts.Add(new ParticleBurst { Count = 2 });
        }

        var parent = Effect(host, Setup);
        var child = Effect(host, Setup, parent.SceneObject);
        host.Step();
        Assert.False(parent.IsAlive());

        parent.Play(withChildren: false);
        host.Step();
        Assert.Equal((2, 0), (parent.ParticleCount, child.ParticleCount));

        parent.Play();
        host.Step();
        // The parent's first 2 particles are still alive and 2 more join them, while the child
        // gets its first 2.
        Assert.Equal((4, 2), (parent.ParticleCount, child.ParticleCount));
        Assert.True(parent.IsAlive());

        parent.Stop(clear: true);
        // Stop reaches the child too, and clearing shows at once, without a step.
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
    }

    [Fact]
    public void Replaying_a_one_shot_restarts_its_cycle_so_each_shot_flashes()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.PlayOnAwake = false;
            e.Duration = 1f;
            e.StartLifetime = new Vector2(0.1f, 0.1f);
            e.Bursts.Add(new ParticleBurst { Count = 3 });
        });
        fx.Play();
        host.Step();
        // Comes one frame into a one-second cycle. Had Play let the running cycle go on, the burst
        // at time 0 would already be past and the total would stay at 3.
        fx.Play();
        host.Step();
        Assert.Equal(6, fx.TotalEmitted);
    }

    [Fact]
    public void Full_pool_drops_new_particles()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.MaxParticles = 5;
            e.StartLifetime = new Vector2(5f, 5f);
            // Twice what the pool holds; the surplus is dropped, and the living particles are not
            // replaced.
            e.Bursts.Add(new ParticleBurst { Count = 10 });
        });
        host.Step();
        Assert.Equal(5, fx.ParticleCount);
    }

    [Fact]
    public void Draw_entries_follow_size_and_colour_over_life()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Duration = 0.125f;
            e.StartLifetime = new Vector2(1f, 1f);
            e.StartSize = new Vector2(2f, 2f);
            e.StartSpeed = Vector2.Zero;
            e.StartColor = new Color(1f, 0.5f, 0f, 1f);
            e.SizeOverLife = new Curve((0f, 1f), (1f, 0f));
            e.ColorOverLife = new ColorGradient { Keys = { new GradientKey { Time = 0f, Color = Color.White }, new GradientKey { Time = 1f, Color = Color.White.WithAlpha(0f) } } };
            e.Texture = "FX/Textures/Spark";
            e.Bursts.Add(new ParticleBurst { Count = 3 });
        });
        host.Step();
        // The first step leaves the particles at age 0, so these eight bring them to exactly half
        // of their one-second life.
        host.Step(8); // half a second old
        var draws = host.World.DrawList.Billboards;
        Assert.Equal(3, draws.Count);
        Assert.All(draws, d =>
        {
            // Start size 2 times the curve's 0.5 at half life.
            Assert.Equal(1f, d.Size, 3);
            // Start alpha 1 times the gradient's 0.5; red stays 1 because both gradient keys are
            // white.
            Assert.Equal(0.5f, d.Color.A, 3);
            Assert.Equal(1f, d.Color.R, 3);
            // A draw entry holds an index into the draw list's texture paths, so the path has to
            // be looked up there.
            Assert.Equal("FX/Textures/Spark", host.World.DrawList.TexturePaths[d.TextureIndex]);
        });
    }

    [Fact]
    public void Mesh_mode_draws_meshes_with_the_shared_material()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.RenderMode = ParticleRenderMode.Mesh;
            e.Mesh = MeshKind.Cylinder;
            e.MaterialId = "coin";
            e.StartLifetime = new Vector2(1f, 1f);
            e.Bursts.Add(new ParticleBurst { Count = 4 });
        });
        host.Step();
        var meshes = host.World.DrawList.Meshes;
        Assert.Equal(4, meshes.Count);
        // Compares with the index the world's material table gives for the same id, so the
        // particles must refer to that shared entry.
        Assert.All(meshes, m => Assert.Equal((MeshKind.Cylinder, host.World.Materials.Get("coin").Index), (m.Mesh, m.MaterialIndex)));
        Assert.Empty(host.World.DrawList.Billboards);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void Simulation_space_decides_whether_particles_follow_the_effect(ParticleSimulationSpace space, float expectedX)
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.SimulationSpace = space;
            // Without speed and with a point as shape, nothing but the simulation space can change
            // x.
            e.StartSpeed = Vector2.Zero;
            e.Shape = ParticleShape.Point;
            e.StartLifetime = new Vector2(5f, 5f);
            e.Bursts.Add(new ParticleBurst { Count = 1 });
        });
        host.Step();
        // Moved after the particle was emitted: in world space it stays at 0, in local space it
        // goes along to 10.
        fx.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.Equal(expectedX, host.World.DrawList.Billboards[0].Position.X, 3);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.StartSpeed = Vector2.Zero;
            e.GravityModifier = 1f;
            e.StartLifetime = new Vector2(5f, 5f);
            e.Bursts.Add(new ParticleBurst { Count = 1 });
        });
        // The first of the 17 steps emits at age 0, and the remaining 16 frames of 1/16 s make up
        // the second.
        host.Step(17); // a second of falling
        Assert.True(host.World.DrawList.Billboards[0].Position.Y < -4f);
    }

    /// <summary>
    /// The cone has radius 0, so its particles start at the tip; the hemisphere adds up to 0.5 to
    /// the distance and allows any direction on the upper side.
    /// </summary>
    [Theory]
    [InlineData(ParticleShape.Cone, 0f, 30f)]
    [InlineData(ParticleShape.Hemisphere, 0.5f, 90f)]
    public void Shapes_emit_within_their_bounds(ParticleShape shape, float radius, float maxAngle)
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Shape = shape;
            e.ShapeRadius = radius;
            e.ShapeAngle = 30f;
            e.StartSpeed = new Vector2(16f, 16f);
            e.StartLifetime = new Vector2(5f, 5f);
            e.Bursts.Add(new ParticleBurst { Count = 100 });
        });
        host.Step();
        host.Step();
        // The cone opens along the effect's z axis, the hemisphere around y.
        var axis = shape == ParticleShape.Cone ? Vector3.UnitZ : Vector3.UnitY;
        foreach (var d in host.World.DrawList.Billboards)
        {
            // After one frame at 16 units per second a particle is a unit beyond where it started, flying outward.
            Assert.True(MathUtil.Angle(d.Position, axis) <= maxAngle + 0.1f, $"{d.Position}");
            // 16 units per second for 1/16 s is one unit, so the distance runs from 1 up to 1 plus
            // the radius, with 0.01 to spare for rounding.
            Assert.InRange(d.Position.Length(), 0.99f, 1.0f + radius + 0.01f);
        }
    }

    [Fact]
    public void Destroy_when_finished_removes_the_object_after_the_last_particle()
    {
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Duration = 0.125f;
            e.StartLifetime = new Vector2(0.25f, 0.25f);
            e.DestroyWhenFinished = true;
            e.Bursts.Add(new ParticleBurst { Count = 2 });
        });
        // Leaves the particles at 0.1875 s of their 0.25 s, though the cycle itself ended earlier;
        // the object has to wait for them.
        host.Step(4);
        Assert.True(fx.SceneObject.Exists());
        // The particles reach 0.25 s in this step, and the object goes in the same one.
        host.Step();
        Assert.False(fx.SceneObject.Exists());
    }

    [Theory]
    [InlineData("emit")]
    [InlineData("play")]
    [InlineData("destroy when finished")]
    public void An_effect_idle_for_frames_answers_a_late_emit_play_or_removal_as_a_busy_one_would(string wake)
    {
        // Idle effects are skipped by the runner's passes until they play or emit again; a change made after
        // the simulation step (a late update) must still draw in that frame and simulate from the next.
        using var host = Host();
        var fx = Effect(host, e =>
        {
            e.Duration = 0.125f;
            e.StartLifetime = new Vector2(0.25f, 0.25f);
            e.Bursts.Add(new ParticleBurst { Count = 2 });
        });
        var hook = fx.SceneObject.AddComponent<LateHook>();
        // Ten frames are 0.625 s, well past the last particle's death, so the effect has been idle
        // for several frames.
        host.Step(10);
        Assert.False(fx.IsAlive());
        Assert.Empty(host.World.DrawList.Billboards);

        // Stored between steps and carried out inside the next one, which puts the change after
        // that frame's simulation.
        hook.Next = wake switch
        {
            "emit" => () => fx.Emit(3),
            "play" => () => fx.Play(),
            _ => () => fx.DestroyWhenFinished = true,
        };
        host.Step();
        switch (wake)
        {
            case "emit":
                Assert.Equal(3, host.World.DrawList.Billboards.Count);
                // Emitted late in the previous frame at age 0, the particles are 0.1875 s old
                // after three steps and die at 0.25 s in the fourth.
                host.Step(3);
                Assert.Equal(3, fx.ParticleCount);
                host.Step();
                Assert.Equal(0, fx.ParticleCount);
                break;
            case "play":
                // Played after this frame's simulation: the burst comes with the next step.
                Assert.Empty(host.World.DrawList.Billboards);
                host.Step();
                Assert.Equal(2, host.World.DrawList.Billboards.Count);
                break;
            default:
                // Setting the flag after the simulation is too late for this frame, so the object
                // outlives it; the next step must look at the idle effect again and remove it.
                Assert.True(fx.SceneObject.Exists());
                host.Step();
                Assert.False(fx.SceneObject.Exists());
                break;
        }
    }

}
