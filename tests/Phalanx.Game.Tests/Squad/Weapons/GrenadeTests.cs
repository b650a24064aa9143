/*
 * Follows a thrown grenade through its life: it slides to the ground point under the target,
 * lands, opens a damaging sphere for two seconds and returns to the pool. Launcher prepares a
 * weapon with the grenade template, and Initialize, when a test calls it, sets the fly duration,
 * damage and sphere radius. Shoot only starts the flight; damage comes from the frames stepped
 * after landing.
 */
using System.Numerics;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Tests.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class GrenadeTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CombatScene Scene => _rig.Scene;

    /// <summary>
    /// The flight time is fixed whatever the distance: 1 second is 60 frames and 0.5 is 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    public void A_grenade_lands_on_the_ground_under_the_target_after_the_fly_duration(float flyDuration, int frames)
    {
        var launcher = Launcher(new Vector3(0f, 1.5f, 0f));
        launcher.Initialize(flyDuration, 40f, 2f);
        var target = Scene.Target(new Vector3(6f, 1f, 8f), hp: 1000f);

        launcher.Shoot(target);
        var grenade = Assert.Single(_rig.Live<Grenade>());
        var halfway = 0;
        var landedAfter = Scene.Host.RunUntil(
            () =>
            {
                // Half of the 6 units along X; the zero check keeps the first frame on which it is
                // passed.
                if (halfway == 0 && grenade.Transform.Position.X >= 3f)
                {
                    halfway = _rig.World.Time.FrameCount;
                }

                return grenade.IsLanded;
            },
            300);

        Assert.InRange(landedAfter, frames, frames + 2); // summed float frame times may need one frame more
        // Both launcher and target are above the ground, yet the landing height is 0.
        Assert.Equal(new Vector3(6f, 0f, 8f), grenade.Transform.Position);
        Assert.InRange(halfway, (frames / 2) - 1, (frames / 2) + 2); // a straight, even slide; the clip draws the arc
    }

    /// <summary>
    /// Timing matters here: after landing come 1 + 60 + 2 + 60 = 123 frames, just over the two
    /// seconds of 120. The late target enters at about one second and is hurt; the other one enters
    /// after the grenade is gone and is not.
    /// </summary>
    [Fact]
    public void The_opened_sphere_hurts_those_inside_and_those_coming_in_for_two_seconds_only()
    {
        var launcher = Launcher(Vector3.Zero);
        launcher.Initialize(1f, 40f, 2f);
        // Under the flight path but 3 units from the landing point, outside the radius of 2; it
        // shows that nothing is hurt on the way.
        var onPath = Scene.Target(new Vector3(3f, 0f, 0f), hp: 1000f);
        var inside = Scene.Target(new Vector3(6f, 0f, 1f), hp: 1000f);
        var also = Scene.Target(new Vector3(5f, 0f, -1f), hp: 1000f);
        var late = Scene.Target(new Vector3(12f, 0f, 0f), hp: 1000f);
        var tooLate = Scene.Target(new Vector3(-12f, 0f, 0f), hp: 1000f);
        launcher.Shoot(Scene.Target(new Vector3(6f, 0f, 0f), hp: 1000f));
        var grenade = Assert.Single(_rig.Live<Grenade>());

        Scene.Host.RunUntil(() => grenade.IsLanded, 120);
        Assert.Empty(onPath.Hits);
        // The landing frame only opens the sphere's life; the hits are checked one frame later.
        Scene.Step();
        Assert.Single(inside.Hits);
        Assert.Single(also.Hits);
        Assert.Equal(40f, inside.Hits[0].Damage);
        Assert.Equal(Vector3.Zero, inside.Hits[0].Direction);

        Scene.Step(60);
        late.Transform.Position = new Vector3(7f, 0f, 0f);
        Scene.Step(2);
        Assert.Single(late.Hits);

        Scene.Step(60);
        Assert.True(_rig.IsGone(grenade));
        tooLate.Transform.Position = new Vector3(6f, 0f, 0f);
        Scene.Step(2);
        Assert.Empty(tooLate.Hits);
        // Still one hit after the whole two seconds: staying inside does not hurt again.
        Assert.Single(inside.Hits);
    }

    [Fact]
    public void An_uninitialised_launcher_throws_with_the_grenades_own_damage()
    {
        var launcher = Launcher(Vector3.Zero);
        var target = Scene.Target(new Vector3(2f, 0f, 0f), hp: 1000f);

        launcher.Shoot(target);
        // Ninety frames must cover the template's own flight time as well as the first contact.
        Scene.Step(90);

        Assert.Equal(40f, Assert.Single(target.Hits).Damage); // the template's damage, its own sphere
    }

    /// <summary>
    /// The first throw builds the grenade and gives the reference flight time; each later one must
    /// reuse that object, take the same number of frames and allocate nothing.
    /// </summary>
    [Fact]
    public void A_grenade_taken_again_from_the_pool_flies_lands_and_hurts_like_a_new_one_and_throws_allocate_nothing()
    {
        var launcher = Launcher(Vector3.Zero);
        launcher.Initialize(0.5f, 40f, 1f);
        var first = Scene.Target(new Vector3(4f, 0f, 0f), hp: 1000f);
        // Three throws of 40 leave 880 of its 1000 hp, so it is alive for each of them.
        var second = Scene.Target(new Vector3(0f, 0f, -5f), hp: 1000f);
        Scene.Step(); // a frame time to throw with, as every later throw has
        launcher.Shoot(first);
        var grenade = Assert.Single(_rig.Live<Grenade>());
        var landedFirst = Scene.Host.RunUntil(() => grenade.IsLanded, 120);
        // The grenade must be back in the pool before the next throw, or a second one would have
        // to be built.
        Scene.Host.RunUntil(() => _rig.IsGone(grenade), 300);
        Assert.True(_rig.World.Pool.IsParked(grenade.SceneObject));

        // The next throws: the same grenade, the same flight, landing at the new target, hurting it once each.
        var fewest = AllocationProbe.Fewest(3, throwIndex =>
        {
            var allocated = AllocationProbe.BytesOf(() => launcher.Shoot(second));
            // The list of live grenades is taken between the two measured parts, so what it
            // allocates is not counted; the assertions likewise come after both.
            var thrown = _rig.Live<Grenade>();
            var (landedAgain, landedAt) = (landedFirst, Vector3.Zero);
            allocated += AllocationProbe.BytesOf(() =>
            {
                landedAgain = Scene.Host.RunUntil(() => grenade.IsLanded, 120);
                landedAt = grenade.Transform.Position;
                Scene.Host.RunUntil(() => _rig.IsGone(grenade), 300);
            });

            Assert.Same(grenade, Assert.Single(thrown));
            Assert.Equal(landedFirst, landedAgain);
            Assert.Equal(new Vector3(0f, 0f, -5f), landedAt);
            // One new hit for each throw: a grenade that remembered its old victims would leave
            // the count behind.
            Assert.Equal(throwIndex + 1, second.Hits.Count);
            return allocated;
        });

        Assert.Single(first.Hits);

        // Fewest over the throws: a list reaching its high-water mark inside one of them is not a cost per throw.
        Assert.Equal(0, fewest);
    }

    /// <summary>
    /// Leaves Initialize to the caller, since one test needs a launcher that has not been
    /// initialised.
    /// </summary>
    private WeaponGrenade Launcher(Vector3 position)
    {
        var obj = _rig.World.CreateObject("Launcher");
        obj.Transform.Position = position;
        var launcher = obj.AddComponent<WeaponGrenade>();
        launcher.GrenadeTemplate = _rig.World.Content.LoadTemplate("Grenade");
        return launcher;
    }
}
