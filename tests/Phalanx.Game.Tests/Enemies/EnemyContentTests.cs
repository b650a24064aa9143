/*
 * Checks the shipped enemy templates rather than behaviour: each kind must load with its parts,
 * weapon and ragdoll, and the kinds must differ in size and health. Kinds come from the EnemyType
 * enum and their names double as template names, so the enum, the content files and the Type
 * stored in each template have to agree. No test here starts the registry.
 */
using Phalanx.Engine.Rendering;
using Phalanx.Game.Enemies;
using Phalanx.Game.Enemies.Presentation;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

[Collection(StaticsCollection.Name)]
public sealed class EnemyContentTests : IDisposable
{
    private readonly EnemyWorld _world = new();

    /// <summary>
    /// Lists the enum's values at run time, so a newly added kind is tested without editing this
    /// class and fails until its template exists.
    /// </summary>
    public static TheoryData<EnemyType> Kinds() => new(Enum.GetValues<EnemyType>().Where(t => t != EnemyType.None));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_a_complete_template_with_its_ragdoll(EnemyType kind)
    {
        var enemy = _world.Place<EnemyBase>(kind.ToString(), System.Numerics.Vector3.Zero);
        enemy.Initialize(_world.Squad, null);

        Assert.Equal(kind, enemy.Type);
        Assert.True(enemy.BaseHp > 0f);
        Assert.NotNull(enemy.TargetCollider);
        Assert.NotNull(enemy.CharacterTransform);
        Assert.NotNull(enemy.Targeting);
        Assert.NotNull(enemy.Attacking);
        Assert.NotNull(enemy.Weapon);
        Assert.NotNull(enemy.GetComponent<DamageRecolor>());
        Assert.Contains(enemy.CharacterTransform!.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.MaterialId == "enemy");

        // Instantiating the path proves that the ragdoll name leads to a template. In play a wrong
        // name would only show as a plain death without a ragdoll.
        var ragdoll = _world.World.Instantiate(string.Format(EnemyBase.RAGDOLL_PATH_FORMAT, enemy.RagdollName));
        Assert.NotNull(ragdoll.GetComponent<RagdollObject>()!.CenterBody);
        if (enemy is EnemyMelee melee)
        {
            Assert.NotNull(melee.AttackingBehaviour);
            Assert.IsType<WeaponMelee>(enemy.Weapon);
        }
    }

    [Fact]
    public void Kinds_are_told_apart_by_size_and_strength()
    {
        // Compares BaseHp, which no level multiplier has touched, and the model's height scale.
        // ToDictionary throws on a repeated key, so two templates carrying the same Type fail here
        // too.
        var sizes = Enum.GetValues<EnemyType>().Where(t => t != EnemyType.None).Select(k => _world.Place<EnemyBase>(k.ToString(), System.Numerics.Vector3.Zero))
            .ToDictionary(e => e.Type, e => (Scale: e.CharacterTransform!.LocalScale.Y, e.BaseHp));

        Assert.True(sizes[EnemyType.Melee_rare].Scale > sizes[EnemyType.Melee_1].Scale);
        Assert.True(sizes[EnemyType.Melee_boss].Scale > sizes[EnemyType.Melee_rare].Scale);
        Assert.True(sizes[EnemyType.Boss_1].Scale > sizes[EnemyType.Melee_boss].Scale);
        Assert.True(sizes[EnemyType.Boss_1].BaseHp > sizes[EnemyType.Melee_boss].BaseHp);
        Assert.True(sizes[EnemyType.Melee_boss].BaseHp > sizes[EnemyType.Melee_rare].BaseHp);
    }

    public void Dispose() => _world.Dispose();
}
