using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Weapons;

/// <summary>A combat scene with the test projectiles and builders for weapons and rows.</summary>
public sealed class WeaponRig : IDisposable
{
    public WeaponRig(int seed = 1) => Scene = new CombatScene(seed, TestTemplates.Root);

    public CombatScene Scene { get; }

    public World World => Scene.World;

    public static string Row(float damage = 10f, float distance = 10f, float speed = 10f, float critChance = 0f, float critMultiplier = 2f, float push = 0.5f, string extra = "") =>
        $$"""{ "tier": 1, "distance": {{distance}}, "cooldown": 0.5, "damage": {{damage}}, "pushDistance": {{push}}, "critChance": {{critChance}}, "critDamageMultiplier": {{critMultiplier}}, "bulletSpeed": {{speed}}{{extra}} }""";

    /// <summary>A weapon at the position (the origin, level with the targets' centres) facing +z, armed with the row and firing the named test projectile.</summary>
    public T Weapon<T>(object row, StatsController? stats = null, string bullet = "Bullet", Vector3? position = null)
        where T : WeaponSingleBullet, new()
    {
        var obj = World.CreateObject(typeof(T).Name);
        obj.Transform.Position = position ?? Vector3.Zero;
        var weapon = obj.AddComponent<T>();
        weapon.BulletTemplate = World.Content.LoadTemplate(bullet);
        weapon.Initialize(row, stats ?? Scene.Stats());
        return weapon;
    }

    public SimleBulletWeaponInfo Pistol(string json) => Scene.Row<SimleBulletWeaponInfo>(json);

    public List<T> Live<T>()
        where T : Component => World.FindAll<T>().Where(c => !c.SceneObject.IsDestroyRequested).ToList();

    /// <summary>Out of the fight: destroyed, or parked in the world's pool for the next shot.</summary>
    public bool IsGone(Component c) => c.IsDestroyed || World.Pool.IsParked(c.SceneObject);

    public void Dispose() => Scene.Dispose();
}
