/*
 * Checks what the player sees when an enemy is hit or dies: the damage flash, the death colour and
 * the animator's state. The tests read the EffectiveColor of mesh renderers under the model, so
 * they see the result of the colour components and not just their flags. Hits go through
 * ApplyDamage, and the flash is followed by running fractions or multiples of the component's own
 * FlashTime, so retuning it does not break the sums.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Enemies;
using Phalanx.Game.Enemies.Presentation;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

[Collection(StaticsCollection.Name)]
public sealed class EnemyPresentationTests : IDisposable
{
    private readonly EnemyWorld _world = new();

    [Fact]
    public void A_hit_flashes_the_model_once_and_hits_during_the_flash_do_not_extend_it()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 10f));
        var recolor = enemy.GetComponent<DamageRecolor>()!;
        var head = enemy.CharacterTransform!.Find("Body/Torso/Head/Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        _world.Start();
        // One frame runs before the normal colour is read, so that the baseline is the colour of a
        // running enemy.
        _world.Step();
        var normal = head.EffectiveColor;

        enemy.ApplyDamage(Hit(1f));
        Assert.Equal(normal * recolor.IntensityMultiplier, head.EffectiveColor);
        _world.Host.RunSeconds(recolor.FlashTime / 2f);
        enemy.ApplyDamage(Hit(1f));
        // Now 0.02 seconds past one flash time since the first hit. Had the second hit at half
        // time restarted the flash, it would last until 1.5 flash times and still be running here.
        _world.Host.RunSeconds((recolor.FlashTime / 2f) + 0.02f);
        Assert.False(recolor.IsFlashing);
        Assert.Equal(normal, head.EffectiveColor);

        // Only hits during a flash are ignored; once it has ended, the next hit starts a new one.
        enemy.ApplyDamage(Hit(1f));
        Assert.True(recolor.IsFlashing);
    }

    [Fact]
    public void Death_stops_a_running_flash_where_it_is()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 10f));
        var recolor = enemy.GetComponent<DamageRecolor>()!;
        var head = enemy.CharacterTransform!.Find("Body/Torso/Head/Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        _world.Start();
        _world.Step();
        var normal = head.EffectiveColor;

        enemy.ApplyDamage(Hit(1f));
        // Follows in the same frame, while the flash from the first hit is still on.
        enemy.ApplyDamage(Hit(10_000f));
        _world.Host.RunSeconds(recolor.FlashTime * 3f);

        Assert.False(recolor.IsFlashing);
        // Three flash times later the head is still brightened: death ends the flash without
        // putting the normal colour back.
        Assert.Equal(normal * recolor.IntensityMultiplier, head.EffectiveColor);
    }

    [Fact]
    public void The_death_colour_replaces_the_enemy_colour_on_every_part()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 10f));
        var color = enemy.GetComponent<EnemyColor>()!;
        _world.Step();

        // Called directly on a living enemy, so the colour change is tested without a death around
        // it.
        color.DeathChangeColor();

        foreach (var renderer in enemy.CharacterTransform!.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var c = renderer.EffectiveColor;
            // Compares the three colour channels one by one and leaves alpha out.
            Assert.Equal(color.ColorEnd.R, c.R, 4);
            Assert.Equal(color.ColorEnd.G, c.G, 4);
            Assert.Equal(color.ColorEnd.B, c.B, 4);
        }
    }

    [Fact]
    public void Death_sets_the_animator_to_dying()
    {
        var enemy = _world.Place<EnemyMelee>("Melee_1", new Vector3(0f, 0f, 10f));
        _world.Start();
        var animator = enemy.AnimationsController!.Animator!;
        Assert.True(animator.GetBool(EnemyAnimationsController.IS_ALIVE));

        enemy.ApplyDamage(Hit(10_000f));
        // Half a second lets the state machine take up the cleared flag and enter its Die state.
        _world.Host.RunSeconds(0.5f);

        Assert.False(animator.GetBool(EnemyAnimationsController.IS_ALIVE));
        Assert.Equal("Die", animator.CurrentStateName);
    }

    public void Dispose() => _world.Dispose();

    private static DamageInfo Hit(float damage) => new(damage, Vector3.Zero, 0f, 0f, false);
}
