/*
 * Sizes a ground mark and deals its area damage on demand. Initialize must come first: it stores
 * the info, scales the disc and paces the fill animation. The component keeps no timer, so the
 * caller decides when Activate runs; that spawns the effect, queries the physics world for
 * colliders in the radius and damages their targets until the count is used up.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// A disc on the ground that a boss cast fills and then sets off: the first targets-count colliders with a
/// damage target within the radius, nearest first, are hurt.
/// </summary>
public class AimMark : Component
{
    [Tunable]
    private Transform? _markBody = null;

    [Tunable]
    private Animator? _animator = null;

    [Tunable]
    private string[] _layers = Array.Empty<string>();

    private AimMarkInfo? _info;
    private LayerMaskCache _layerMask;

    public AimMarkInfo? Info => _info;

    public Transform? MarkBody
    {
        get => _markBody;
        set => _markBody = value;
    }

    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    public int LayerMask
    {
        get => _layerMask.Get(World, _layers);
        set => _layerMask.Set(value);
    }

    public void Initialize(AimMarkInfo info)
    {
        _info = info;
        if (_markBody is not null)
        {
            // The scale is the diameter: radius 3 gives 6, so a body one unit wide matches the
            // area that is hit.
            _markBody.LocalScale = new Vector3(2f * info.Radius);
        }

        if (_animator is not null && info.FillDuration > 0f)
        {
            // A fill of 2 seconds gives speed 0.5, which suits a clip one second long; the check
            // above keeps zero out of the division.
            _animator.Speed = 1f / info.FillDuration;
        }
    }

    /// <summary>Sets the mark off.</summary>
    public void Activate()
    {
        var info = _info ?? throw new InvalidOperationException("An aim mark was set off before Initialize.");
        if (info.EffectTemplate is not null)
        {
            World.Pool.Get(info.EffectTemplate, SceneObject);
        }

        var physics = World.GetService<PhysicsWorld>();
        if (physics is null)
        {
            return;
        }

        var hitsDealt = 0;
        var hits = ColliderLists.Rent();
        try
        {
            physics.OverlapSphere(Transform.Position, info.Radius, LayerMask, hits);
            foreach (var collider in hits)
            {
                // Tested before each hit, so a count of zero hurts nobody. Colliders without a
                // target do not use up the count.
                if (hitsDealt >= info.TargetsCount)
                {
                    break;
                }

                var target = collider.FindDamageTarget();
                if (target is null)
                {
                    continue;
                }

                target.ApplyDamage(new DamageInfo(info.Damage, Vector3.Zero, 0f, 0f, false));
                hitsDealt++;
            }
        }
        finally
        {
            // Runs even if ApplyDamage throws, so the rented list still goes back.
            ColliderLists.Return(hits);
        }
    }
}
