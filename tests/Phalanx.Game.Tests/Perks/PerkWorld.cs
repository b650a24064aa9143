using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;
using Phalanx.Game.Core;
using Phalanx.Game.Perks;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Combat;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Perks;

/// <summary>
/// The squad of the shipped content (upgrades and weapons included) on an open field, a game controller that
/// finds it, and the perk managers of a level scene. Perks are picked from their shipped settings.
/// </summary>
public sealed class PerkWorld : IDisposable
{
    private readonly SquadWorld _squad;

    public PerkWorld(int quantityLevel = 1)
    {
        _squad = new SquadWorld(withUpgrades: true, quantityLevel: quantityLevel, withWeapons: true);
        World.CreateObject("GameController").AddComponent<GameController>();
        PerksObject = World.CreateObject("Perks");
        PlayerPerks = PerksObject.AddComponent<PlayerPerksController>();
        _squad.Start();
    }

    public HeadlessHost Host => _squad.Host;

    public World World => _squad.World;

    public SquadWorld SquadWorld => _squad;

    public PlayerController Squad => _squad.Squad;

    public SceneObject PerksObject { get; }

    public PlayerPerksController PlayerPerks { get; }

    public WeaponsController Weapons => _squad.Weapons!;

    public PhysicsWorld Physics => World.GetService<PhysicsWorld>()!;

    /// <summary>The shipped settings of a perk ("Turret" for Settings/Perks/Turret).</summary>
    public T Perk<T>(string name)
        where T : PerkSettings => (T)World.Content.LoadSettings<PerkSettings>("Settings/Perks/" + name);

    /// <summary>Picks the perk as a card tap does.</summary>
    public void Pick(PerkSettings perk) => GameEvents.RaisePerkActivated(perk);

    public WeaponSettings WeaponOf(WeaponType type) => Weapons.WeaponSettingsList.First(w => w.WeaponType == type);

    /// <summary>An enemy-layer target with one sphere collider.</summary>
    public FakeTarget Enemy(Vector3 position, float hp = 100f)
    {
        var obj = World.CreateObject("Enemy");
        obj.Layer = CombatLayers.ENEMY_LAYER;
        obj.Transform.Position = position;
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var target = obj.AddComponent<FakeTarget>();
        target.TargetCollider = collider;
        target.RemainHp = hp;
        target.BaseHp = hp;
        return target;
    }

    public void Dispose() => _squad.Dispose();
}
