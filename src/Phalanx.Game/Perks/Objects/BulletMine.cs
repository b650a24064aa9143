using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Perks.Objects;

/// <summary>
/// A mine on the ground: the first body that enters its trigger sets it off, and every damage target
/// within the blast radius on the target layers is hurt once per collider. It is gone two seconds later.
/// Mines come and go all the time, so they live in the template pool and rearm when taken again.
/// </summary>
public sealed class BulletMine : Component
{
    public const float DESTROY_DELAY = 2f;
    public const string EXPLOSION_TRIGGER = "Explosion";

    [Tunable]
    private Animator? _animator = null;

    [Tunable]
    private SphereCollider? _sphere = null;

    [Tunable]
    private string[] _targetsLayers = ["Enemy"];

    // The blast effect, inactive until the mine goes off; the armed body is hidden then.
    [Tunable]
    private SceneObject? _explodeFx = null;

    [Tunable]
    private SceneObject? _body = null;

    private float _radius;
    private float _damage;
    private bool _isTriggered;
    private LayerMaskCache _targetsMask;

    public bool IsTriggered => _isTriggered;

    public float Radius => _radius;

    public float Damage => _damage;

    public SphereCollider? Sphere => _sphere;

    public int TargetsMask
    {
        get => _targetsMask.Get(World, _targetsLayers);
        set => _targetsMask.Set(value);
    }

    public void Initialize(float damage, float radius, float triggerRadius)
    {
        _damage = damage;
        _radius = radius;
        if (_sphere is not null)
        {
            _sphere.Radius = triggerRadius;
        }
    }

    protected override void OnBecameActive()
    {
        _isTriggered = false;
        if (_sphere is not null)
        {
            _sphere.Enabled = true;
        }

        if (_body.Exists())
        {
            _body.SetActive(true);
        }

        if (_explodeFx.Exists())
        {
            _explodeFx.SetActive(false);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (_isTriggered)
        {
            return;
        }

        _isTriggered = true;
        Explode();
        World.Pool.Release(SceneObject, DESTROY_DELAY);
    }

    private void Explode()
    {
        if (World.GetService<PhysicsWorld>() is { } physics)
        {
            // A rented list: a death set off by this blast may set off another mine inside the walk.
            var hits = ColliderLists.Rent();
            try
            {
                physics.OverlapSphere(Transform.Position, _radius, TargetsMask, hits);
                foreach (var collider in hits)
                {
                    var target = collider.FindDamageTarget();
                    if (target is not null && target.IsPresent())
                    {
                        target.ApplyDamage(new DamageInfo(_damage, Vector3.Zero, 0f, 0f, false));
                    }
                }
            }
            finally
            {
                ColliderLists.Return(hits);
            }
        }

        _animator?.SetTrigger(EXPLOSION_TRIGGER);
        if (_sphere is not null)
        {
            _sphere.Enabled = false;
        }

        if (_body.Exists())
        {
            _body.SetActive(false);
        }

        if (_explodeFx.Exists())
        {
            _explodeFx.SetActive(true);
        }
    }
}
