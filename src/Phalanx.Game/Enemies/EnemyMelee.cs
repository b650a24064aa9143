/*
 * Adds a run-and-hit behaviour and an animation controller to a navigating enemy and connects them
 * when it is initialised.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Enemies.Presentation;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Enemies;

/// <summary>An enemy that runs at the squad and hits with a melee weapon.</summary>
public class EnemyMelee : EnemyNavMeshMoving
{
    [Tunable]
    private EnemyRunAndHitBehaviour? _attackingBehaviour = null;

    private EnemyAnimationsController? _animationsController = null;

    public EnemyRunAndHitBehaviour? AttackingBehaviour => _attackingBehaviour;

    public EnemyAnimationsController? AnimationsController => _animationsController;

    /// <summary>
    /// Overrides the overload without health because the one with health calls it, so both routes
    /// arrive here.
    /// </summary>
    public override void Initialize(PlayerController? controller, StatsController? statsController)
    {
        base.Initialize(controller, statsController);
        _animationsController = GetComponent<EnemyAnimationsController>();
        _attackingBehaviour?.Initialize(controller, statsController);
    }
}
