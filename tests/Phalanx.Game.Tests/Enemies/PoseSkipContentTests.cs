using Phalanx.Engine.Animation;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

/// <summary>
/// Which shipped characters may leave their pose unwritten out of view: the melee enemies, whose parts nothing
/// but drawing reads, and never a character whose muzzle hangs below its animated body, even when its template
/// asked for it.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class PoseSkipContentTests
{
    [Theory]
    [InlineData("Enemies/Melee_1", false, true)]
    [InlineData("Enemies/Melee_rare", false, true)]
    [InlineData("Enemies/Melee_boss", false, true)]
    [InlineData("Enemies/Shooting_1", true, false)]
    [InlineData("Characters/Soldier_T1", true, false)]
    public void Only_rigs_nothing_but_drawing_reads_may_skip_their_pose(string template, bool askForIt, bool mayskip)
    {
        using var enemies = new EnemyWorld();
        var world = enemies.World;
        var character = world.Instantiate(template);
        if (character.GetComponent<PlayerCharacter>() is { } soldier)
        {
            soldier.Initialize(null, true);
            soldier.SetWeapon(world.Content.LoadSettings<WeaponSettings>("Settings/Weapons/Pistol"));
            soldier.Activate();
        }

        var animator = character.GetComponentInChildren<Animator>()!;
        Assert.Equal(!askForIt, animator.SkipPoseWhenUnseen);
        animator.SkipPoseWhenUnseen = true;
        enemies.Host.Step(2);

        Assert.Equal(mayskip, animator.MaySkipPose);
    }
}
