using System.Collections;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Enemies.Bosses;

/// <summary>
/// A boss: a navigation-mesh enemy that first appears (its health bar fills over a second, and it cannot be hit
/// until then) and then runs a priority scheduler over the behaviours on its object: the highest-priority
/// ready behaviour takes over from a lower one.
/// </summary>
public class EnemyBoss : EnemyNavMeshMoving, IDisplayName
{
    public const float APPEAR_DURATION = 1f;

    [Tunable]
    private string _name = string.Empty;

    private Animator? _animator;
    private readonly List<IBossBehaviour> _behaviours = new();
    private bool _isAppeared;
    private bool _isAppearing;

    /// <summary>The display name (the boss health bar shows it).</summary>
    public new string Name => _name;

    string IDisplayName.DisplayName => _name.Length > 0 ? _name : SceneObject.Name;

    public bool IsAppeared => _isAppeared;

    public IReadOnlyList<IBossBehaviour> Behaviours => _behaviours;

    protected Animator? Animator => _animator;

    public override void Initialize(PlayerController? controller, StatsController? statsController)
    {
        base.Initialize(controller, statsController);
        _animator = GetComponentInChildren<Animator>(true);

        // Not to be hit before it has appeared.
        if (TargetCollider is { } collider)
        {
            collider.Enabled = false;
        }
    }

    public virtual void Appear()
    {
        if (_isAppearing || _isAppeared)
        {
            return;
        }

        _isAppearing = true;
        StartRoutine(AppearRoutine());
    }

    /// <summary>Turns the boss to face a point, in the ground's plane.</summary>
    public void FaceHorizontally(Vector3 point)
    {
        var direction = point - Transform.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathUtil.YawTowards(Vector3.Normalize(direction));
        }
    }

    protected virtual IEnumerator AppearRoutine()
    {
        for (var t = 0f; t < APPEAR_DURATION; t += Time.DeltaTime)
        {
            if (!IsAlive)
            {
                _isAppearing = false;
                yield break;
            }

            RemainHp = float.Lerp(0f, StartHp, t / APPEAR_DURATION);
            yield return Wait.NextFrame;
        }

        RemainHp = StartHp;
        _behaviours.Clear();
        foreach (var component in SceneObject.Components)
        {
            if (component is IBossBehaviour behaviour)
            {
                _behaviours.Add(behaviour);
                behaviour.Initialize(PlayerController, StatsController);
            }
        }

        _isAppeared = true;
        _isAppearing = false;
        if (TargetCollider is { } collider && IsAlive)
        {
            collider.Enabled = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_isAppeared && IsAlive)
        {
            BossUpdate();
        }
    }

    /// <summary>The per-frame step after the appearance: the scheduler.</summary>
    protected virtual void BossUpdate() => CheckBehaviours();

    /// <summary>
    /// The behaviour of the highest priority that is ready takes over: every ready, inactive behaviour above the
    /// one active at the start of the frame is activated (the earlier one switched off for each); with none
    /// active, every ready behaviour is.
    /// </summary>
    protected void CheckBehaviours()
    {
        IBossBehaviour? active = null;
        foreach (var behaviour in _behaviours)
        {
            if (behaviour.IsActive)
            {
                active = behaviour;
                break;
            }
        }

        // Stable, so equal priorities keep their order on the object.
        SortByPriority(_behaviours);
        foreach (var behaviour in _behaviours)
        {
            if (!behaviour.IsReady || behaviour.IsActive)
            {
                continue;
            }

            if (active is not null && active.Priority >= behaviour.Priority)
            {
                continue;
            }

            active?.Diactivate();
            behaviour.Activate();
        }
    }

    protected override void DeathInternal()
    {
        base.DeathInternal();
        foreach (var behaviour in _behaviours)
        {
            behaviour.Deinitialize();
            if (behaviour is Component component)
            {
                World.Destroy(component);
            }
        }

        _behaviours.Clear();
    }

    protected override void Teardown()
    {
        base.Teardown();
        foreach (var behaviour in _behaviours)
        {
            behaviour.Deinitialize();
        }
    }

    private static void SortByPriority(List<IBossBehaviour> behaviours)
    {
        for (var i = 1; i < behaviours.Count; i++)
        {
            var current = behaviours[i];
            var j = i - 1;
            while (j >= 0 && behaviours[j].Priority < current.Priority)
            {
                behaviours[j + 1] = behaviours[j];
                j--;
            }

            behaviours[j + 1] = current;
        }
    }
}
