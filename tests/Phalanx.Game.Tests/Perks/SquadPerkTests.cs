/*
 * Tests perks that change the squad's stats, weapons or deaths, in a PerkWorld with the shipped
 * squad. A test loads a shipped perk, often overrides its numbers so that the expected results do
 * not hang on the content, and picks it through the same event a card tap raises. It then reads
 * the perk's controller from ActivePerkControllers and the effect from the soldiers or fake
 * enemies. Soldiers are killed with a damage of 1e6, which takes the normal death path, unlike
 * ForceDestroy.
 */
using System.Numerics;
using Phalanx.Game.Core;
using Phalanx.Game.Perks.SquadPerks;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Stats;

namespace Phalanx.Game.Tests.Perks;

/// <summary>Perks that act on the squad: stats, the five weapons, and the blasts of dying soldiers.</summary>
[Collection(StaticsCollection.Name)]
public sealed class SquadPerkTests : IDisposable
{
    private readonly PerkWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The factors multiply: 1.25 * 1.25 = 1.5625, and 1 / 1.5625 = 0.64. Adding the bonuses would
    /// give 1.5 and a cooldown of about 0.67. Picking the same perk twice also leaves two
    /// controllers.
    /// </summary>
    [Fact]
    public void Two_attack_speed_perks_multiply_so_every_cooldown_lasts_0_64_of_its_length()
    {
        var perk = _w.Perk<PerkStatSettings>("AttackSpeed");
        perk.SetValues(StatType.ATTACK_SPEED, 1.25f);
        _w.Pick(perk);
        _w.Pick(perk);

        var speed = _w.Squad.GetStat(StatType.ATTACK_SPEED)!.Value;
        Assert.Equal(1.5625f, speed, 4);
        Assert.Equal(0.64f, 1f / speed, 4);
        Assert.Equal(2, _w.PlayerPerks.ActivePerkControllers.Count);
    }

    [Theory]
    [InlineData("AssaultRifle", WeaponType.AssaultRifle)]
    [InlineData("Rocketman", WeaponType.Rocket)]
    [InlineData("Shotgun", WeaponType.Shotgun)]
    [InlineData("SniperRifle", WeaponType.SniperRifle)]
    [InlineData("TeslaGun", WeaponType.TeslaGun)]
    public void A_weapon_perk_arms_the_highest_tier_pistol_soldier_and_passes_to_the_next_when_it_dies(string perkName, WeaponType weapon)
    {
        // One tier 2 soldier is added, so that the choice of the highest tier can be told from
        // taking just any soldier.
        _w.Squad.AddCharacters(1, 2, Vector3.Zero, false);
        _w.Host.Step();
        var squadBefore = _w.Squad.Characters.Count;
        _w.Pick(_w.Perk<PerkWeaponSettings>(perkName));

        var controller = Assert.IsAssignableFrom<PerkWeaponController>(_w.PlayerPerks.ActivePerkControllers.Single());
        var holder = controller.CurrentCharacter!;
        Assert.Equal(_w.Squad.Characters.Max(c => c.Tier), holder.Tier);
        Assert.Equal(weapon, holder.WeaponSettings!.WeaponType);
        // With a pistol soldier at hand the perk rearms that one and adds nobody.
        Assert.Equal(squadBefore, _w.Squad.Characters.Count);

        // No step runs between the blow and the next read, so the weapon has to pass on within the
        // ApplyDamage call itself.
        holder.ApplyDamage(new DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        var next = controller.CurrentCharacter!;
        Assert.NotSame(holder, next);
        Assert.True(next.IsAlive);
        Assert.Equal(weapon, next.WeaponSettings!.WeaponType);
        Assert.Single(_w.Squad.Characters, c => c.WeaponSettings!.WeaponType == weapon);
    }

    [Fact]
    public void With_every_soldier_on_shotguns_the_perk_adds_one_tier_1_soldier_who_keeps_the_shotgun()
    {
        // This puts the whole squad on shotguns, so the perk finds no pistol soldier to arm. It
        // adds a soldier instead, but the newcomer carries the shotgun too, and the controller is
        // left without a holder.
        GameEvents.RaiseWeaponChanged(_w.WeaponOf(WeaponType.Shotgun));
        var before = _w.Squad.Characters.Count;
        _w.Pick(_w.Perk<PerkWeaponSettings>("AssaultRifle"));

        Assert.Equal(before + 1, _w.Squad.Characters.Count);
        Assert.All(_w.Squad.Characters, c => Assert.Equal(WeaponType.Shotgun, c.WeaponSettings!.WeaponType));
        var controller = (PerkWeaponController)_w.PlayerPerks.ActivePerkControllers.Single();
        Assert.Null(controller.CurrentCharacter);
    }

    [Fact]
    public void The_weapon_perk_never_adds_a_soldier_past_the_formations_capacity()
    {
        // A formation with a slot for every soldier there is, and no merges to make room.
        _w.SquadWorld.Use(Phalanx.Game.Tests.Squad.Controller.SquadWorld.Rings((2, 1f)), countToMerge: 99);
        _w.Squad.AddCharacters(3 - _w.Squad.Characters.Count, 1, Vector3.Zero, false);
        GameEvents.RaiseWeaponChanged(_w.WeaponOf(WeaponType.Shotgun));
        // Makes sure the squad is full before the pick; with a free slot the last check would say
        // nothing about the limit.
        Assert.Equal(_w.Squad.Capacity, _w.Squad.Characters.Count);

        _w.Pick(_w.Perk<PerkWeaponSettings>("Rocketman"));

        Assert.Equal(_w.Squad.Capacity, _w.Squad.Characters.Count);
    }

    [Fact]
    public void A_weapon_change_during_the_death_delay_neither_rearms_the_body_nor_revives_it()
    {
        var soldier = _w.Squad.Characters[0];
        var weaponObject = soldier.Weapon;
        soldier.ApplyDamage(new DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        // A single step leaves the soldier dead but still within its death delay, which is when
        // the weapon change arrives.
        _w.Host.Step();

        GameEvents.RaiseWeaponChanged(_w.WeaponOf(WeaponType.Shotgun));
        _w.Host.Step();

        Assert.False(soldier.IsAlive);
        Assert.Equal(WeaponType.Pistol, soldier.WeaponSettings!.WeaponType);
        Assert.Same(weaponObject, soldier.Weapon);
        // This also holds when the soldier has no Attacking part at all.
        Assert.Null(soldier.Attacking?.ReadyTarget);
    }

    [Fact]
    public void A_timed_move_spreads_the_offset_over_its_duration()
    {
        // The squad controller is switched off so that only Move changes the position being
        // measured.
        _w.Squad.Enabled = false;
        var soldier = _w.Squad.Characters[0];
        var start = soldier.Transform.Position;

        soldier.Move(new Vector3(2f, 0f, 0f), 0.5f);
        // Half of the 0.5 s should cover half of the 2 units, so about 1, with some room for the
        // step length. The second run goes past the end, to 0.75 s in total, and shows that the
        // move stops at 2.
        _w.Host.RunSeconds(0.25f);
        var halfway = soldier.Transform.Position.X - start.X;
        _w.Host.RunSeconds(0.5f);

        Assert.InRange(halfway, 0.8f, 1.2f);
        Assert.Equal(2f, soldier.Transform.Position.X - start.X, 1);
    }

    [Fact]
    public void A_dying_soldier_explodes_on_enemies_in_its_radius_but_a_merged_one_does_not()
    {
        var perk = _w.Perk<PerkSelfDestractionExplodeSettings>("Explode");
        // The radius is 3 and the damage 40, which the damage stat of 1.5 raises to 60. The near
        // enemy stands 2 units to the side and the far one 6, beyond the radius even with its
        // collider's 0.5.
        perk.SetExplodeValues(3f, 40f);
        _w.Squad.GetStat(StatType.DAMAGE)!.Value = 1.5f;
        _w.Pick(perk);
        var controller = (PerkSelfDestractionExplodeController)_w.PlayerPerks.ActivePerkControllers.Single();
        _w.Squad.AddCharacters(1, 1, Vector3.Zero, false);
        var soldier = _w.Squad.Characters[0];
        var near = _w.Enemy(soldier.Transform.Position + new Vector3(2f, 0.5f, 0f), 1e6f);
        var far = _w.Enemy(soldier.Transform.Position + new Vector3(6f, 0.5f, 0f), 1e6f);
        _w.Host.Step();

        // The soldier just added is removed the way a merge does it, which must not set off a
        // blast. The first soldier is left for the real death below.
        _w.Squad.Characters[^1].ForceDestroy();
        Assert.Equal(0, controller.Explosions);

        soldier.ApplyDamage(new DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        Assert.Equal(1, controller.Explosions);
        // Hits are picked out by their damage of 60, so other hits with other values do not
        // disturb either check.
        Assert.Contains(near.Hits, h => h.Damage == 60f);
        Assert.DoesNotContain(far.Hits, h => h.Damage == 60f);
    }

    [Fact]
    public void Two_frost_blasts_in_one_frame_slow_once_and_the_enemy_gets_its_normal_speed_back()
    {
        var perk = _w.Perk<PerkSelfDestractionSlowingSettings>("Slowing");
        perk.SetExplodeValues(5f, 0f);
        perk.SetSlowValues(0.5f, 1f, 0.5f);
        _w.Pick(perk);
        _w.Squad.AddCharacters(2, 1, Vector3.Zero, false);
        var enemy = _w.Enemy(_w.Squad.Characters[0].Transform.Position + new Vector3(1f, 0.5f, 0f), 1e6f);
        var mover = enemy.SceneObject.AddComponent<FakeMover>();
        mover.Speed = 4f;
        _w.Host.Step();

        var first = _w.Squad.Characters[0];
        var second = _w.Squad.Characters[1];
        // Both soldiers die without a step in between, so the blasts fall in one frame. The speed
        // goes from 4 to 2; slowing twice would give 1.
        first.ApplyDamage(new DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        second.ApplyDamage(new DamageInfo(1e6f, Vector3.Zero, 0f, 0f, false));
        _w.Host.Step();
        Assert.Equal(2f, mover.Speed, 3);

        // Getting back to 4 shows that the second blast did not take the already slowed 2 for the
        // enemy's normal speed.
        _w.Host.RunSeconds(2f);
        Assert.Equal(4f, mover.Speed, 3);
        _w.Host.Step();
        Assert.Empty(enemy.SceneObject.GetComponents<SpeedReducer>());
    }
}
