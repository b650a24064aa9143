/*
 * Throws pooled grenades at the spot where a target stands. The three-number Initialize stores the
 * flight time, damage and radius and can warm the pool; Shoot then takes a grenade at the weapon's
 * own position and rotation and passes those numbers on. Without that call, Shoot passes only the
 * tunable flight time.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>Throws a grenade at the target's position; the grenade perk carries it.</summary>
public class WeaponGrenade : WeaponBase, IContentValidation
{
    [Tunable]
    private Template? _grenadeTemplate = null;

    [Tunable]
    [Range(0.01, 100)]
    private float _flyDuration = 1f;

    // Grenades built into the pool when the launcher is set up, for those in the air and lingering at once:
    // the first throws of a fight then build nothing.
    [Tunable]
    [Range(0, 100)]
    private int _warmCount = 0;

    private float _damage;
    /// <summary>
    /// Set only by the three-number Initialize; the inherited overload taking a parameter and stats
    /// leaves it false.
    /// </summary>
    private bool _isInitialized;
    private float _damageRadius;

    public Template? GrenadeTemplate
    {
        get => _grenadeTemplate;
        set => _grenadeTemplate = value;
    }

    public float FlyDuration => _flyDuration;

    public float Damage => _damage;

    public float DamageRadius => _damageRadius;

    public bool IsInitialized => _isInitialized;

    public int WarmCount => _warmCount;

    /// <summary>
    /// Does not call the inherited Initialize, so no stats are bound here, and Shoot passes the
    /// damage on without multiplying it by DamageValue.
    /// </summary>
    public void Initialize(float flyDuration, float damage, float damageRadius)
    {
        _flyDuration = flyDuration;
        _damage = damage;
        _damageRadius = damageRadius;
        _isInitialized = true;
        // The template has to be assigned before this call, or nothing is warmed.
        if (_grenadeTemplate is not null && _warmCount > 0)
        {
            World.Pool.Warm(_grenadeTemplate, _warmCount);
        }
    }

    public override void Shoot(IDamageTarget target)
    {
        // Checked before base.Shoot, so a throw that cannot happen plays no effect and raises no
        // OnAnyShot.
        if (!target.IsPresent() || _grenadeTemplate is null)
        {
            return;
        }

        base.Shoot(target);
        var obj = World.Pool.Get(_grenadeTemplate, Transform.Position, Transform.Rotation);
        var grenade = obj.GetComponent<Grenade>()
            ?? throw new InvalidOperationException($"The grenade template '{_grenadeTemplate.Path}' has no Grenade component.");
        if (_isInitialized)
        {
            grenade.Shoot(_flyDuration, target.Transform.Position, _damage, _damageRadius);
        }
        else
        {
            grenade.Shoot(_flyDuration, target.Transform.Position);
        }
    }

    public void Validate(ContentValidation validation) =>
        validation.Require(_grenadeTemplate is not null, "grenadeTemplate", "must name the grenade this weapon throws");
}
