/*
 * Gives tests an enemy that targeting and bullets can find through a real collider. Create puts an
 * object on the enemy layer, adds a sphere and then this component, and links the two. ApplyDamage
 * counts the hit and lowers the health before it raises any event, so handlers see the new values.
 * Nothing here removes the object on death.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Characters;

/// <summary>An enemy stand-in: a sphere on the enemy layer with health, counting the hits it takes.</summary>
public sealed class DummyTarget : Component, IDamageTarget
{
    /// <summary>
    /// Null until Create links it, so a target added in another way has no TargetCollider.
    /// </summary>
    private SphereCollider? _collider;

    public event Action<IDamageTarget>? OnDeath;

    public event Action<IDamageTarget>? OnRecieveDamage;

    public Collider? TargetCollider => _collider;

    Transform IDamageTarget.Transform => Transform;

    public float BaseHp { get; set; } = 100f;

    public float RemainHp { get; set; } = 100f;

    public bool IsImmortal { get; set; }

    public int Hits { get; private set; }

    public static DummyTarget Create(World world, Vector3 position)
    {
        var obj = world.CreateObject("Dummy");
        obj.Layer = CombatLayers.ENEMY_LAYER;
        obj.Transform.Position = position;
        // A body as tall as a soldier: bullets fly level at chest height.
        var collider = obj.AddComponent<SphereCollider>();
        // Centre 1 and radius 1 make the sphere reach from the ground to a height of 2.
        collider.Center = new Vector3(0f, 1f, 0f);
        collider.Radius = 1f;
        var target = obj.AddComponent<DummyTarget>();
        target._collider = collider;
        return target;
    }

    public void ApplyDamage(DamageInfo damageInfo)
    {
        Hits++;
        RemainHp -= damageInfo.Damage;
        OnRecieveDamage?.Invoke(this);
        if (RemainHp <= 0f)
        {
            OnDeath?.Invoke(this);
        }
    }

    /// <summary>
    /// Damage equal to the remaining health leaves exactly 0, which counts as dead. It goes through
    /// ApplyDamage, so it also adds one to Hits.
    /// </summary>
    public void Kill() => ApplyDamage(new DamageInfo(RemainHp, Vector3.Zero, 0f, 0f, false));

    T? IDamageTarget.GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    T IDamageTarget.AddComponent<T>() => SceneObject.AddComponent<T>();
}
