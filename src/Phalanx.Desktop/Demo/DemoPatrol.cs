/*
 * Sends the object's NavAgent round a list of waypoints and feeds its speed to an Animator.
 * OnBeforeFirstFrame looks both up and starts the first leg, and OnUpdate picks later legs.
 * Without an agent or waypoints, neither method moves or animates anything.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Navigation;

namespace Phalanx.Desktop.Demo;

/// <summary>Walks a figure from waypoint to waypoint on the navigation grid, animating it as it goes.</summary>
public sealed class DemoPatrol : Component
{
    private NavAgent? _agent;
    private Animator? _animator;
    private int _next;

    public List<Vector3> Waypoints { get; set; } = new();

    protected override void OnBeforeFirstFrame()
    {
        _agent = GetComponent<NavAgent>();
        _animator = GetComponentInChildren<Animator>();
        if (_agent is not null && Waypoints.Count > 0)
        {
            _agent.Warp(Transform.Position);
            _agent.SetDestination(Waypoints[0]);
        }
    }

    protected override void OnUpdate()
    {
        if (_agent is null || Waypoints.Count == 0)
        {
            return;
        }

        if (_agent.HasArrived || !_agent.HasPath)
        {
            _next = (_next + 1) % Waypoints.Count;
            _agent.SetDestination(Waypoints[_next]);
        }

        if (_animator is not null)
        {
            var speed = _agent.Velocity.Length();
            _animator.SetBool("IsMoving", speed > 0.1f);
            // The 0.01 floor prevents division by zero, and the result is at least 0.5: velocity 1
            // at agent speed 4 gives 0.25, sent as 0.5.
            _animator.SetFloat("MoveSpeed", MathF.Max(0.5f, speed / MathF.Max(_agent.Speed, 0.01f)));
        }
    }
}
