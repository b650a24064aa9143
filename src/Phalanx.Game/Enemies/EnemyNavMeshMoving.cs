/*
 * Turns the movement calls of an enemy into orders to a navigation agent. Walking and pushes need
 * an agent that is active and enabled and an enemy that has been activated; stopping and placing
 * need only the agent. Either kind of death switches the agent off.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Enemies.Presentation;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Enemies;

/// <summary>An enemy moved by a navigation agent over the level's walkable area.</summary>
public abstract class EnemyNavMeshMoving : EnemyMoving
{
    [Tunable]
    private NavAgent? _agent = null;

    public NavAgent? Agent
    {
        get => _agent;
        set => _agent = value;
    }

    public override float Speed
    {
        get => _agent?.Speed ?? 0f;
        set
        {
            if (_agent is not null)
            {
                _agent.Speed = value;
            }
        }
    }

    private bool AgentUsable => _agent is not null && _agent.IsActiveAndEnabled;

    public override void Move(Vector3 offset)
    {
        if (AgentUsable && IsActive)
        {
            _agent!.Move(offset);
        }
    }

    public override void Move(Vector3 offset, float duration)
    {
    }

    public override void MoveToPosition(Vector3 position)
    {
        if (!AgentUsable || !IsActive)
        {
            return;
        }

        // Read before the new destination is set, so listeners get the velocity the agent had when
        // the call came in.
        MoveOffset = _agent!.DesiredVelocity;
        _agent.SetDestination(position);
    }

    public override void StopMovement()
    {
        if (!AgentUsable)
        {
            return;
        }

        // Reports a zero velocity so that animations following OnOffsetChanged stop too.
        MoveOffset = Vector3.Zero;
        _agent!.SetDestinationHere();
    }

    public override void SetMovementAllow(bool isAllow)
    {
        base.SetMovementAllow(isAllow);
        if (AgentUsable)
        {
            _agent!.IsStopped = !isAllow;
        }
    }

    public override void SetPosition(Vector3 position)
    {
        if (!AgentUsable)
        {
            base.SetPosition(position);
            return;
        }

        // The destination moves along with the enemy; otherwise the agent would walk back towards
        // its old one after the warp.
        _agent!.SetDestination(position);
        _agent.Warp(position);
    }

    public override void Deinitialize()
    {
        // The base clears IsActive first, which the two calls below do not test, so they still
        // reach the agent.
        base.Deinitialize();
        StopMovement();
        SetMovementAllow(false);
    }

    protected override void DeathInternal()
    {
        base.DeathInternal();
        StopAgent();
        GetComponent<EnemyAnimationsController>()?.Death();
    }

    protected override void ProcessRagdoll(DamageInfo damageInfo)
    {
        base.ProcessRagdoll(damageInfo);
        if (_agent is not null)
        {
            _agent.Enabled = false;
        }
    }

    private void StopAgent()
    {
        if (_agent is null)
        {
            return;
        }

        _agent.IsStopped = true;
        _agent.Enabled = false;
    }
}
