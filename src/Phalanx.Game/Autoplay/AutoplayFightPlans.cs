using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Levels.Bunker;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Levels.Survive;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// The autoplay player's fights that end a level by their own rule: gathering at an armed bunker or boss
/// arena, holding out in a bunker fight, surviving timed waves and fighting a boss. It reads the map to see
/// which one is on; when none is, it gives no direction and the general policy steers.
/// </summary>
internal sealed class AutoplayFightPlans
{
    private readonly AutoplayThreats _threats = new();
    private readonly List<MapObjectBunker> _bunkers = new();
    private readonly List<MapObjectAddCharacter> _pickUps = new();
    private readonly List<Vector3> _corners = new();

    /// <summary>Enemies closer than this are kept at bay instead of approached.</summary>
    public float KiteDistance { get; set; } = 7.5f;

    /// <summary>A fight's enemies farther than this are walked towards, so the soldiers can reach them.</summary>
    public float EngageDistance { get; set; } = 9f;

    public string Goal { get; private set; } = "none";

    /// <summary>The direction for this frame, or null when no fight of this kind is on.</summary>
    public Vector3? Steer(World world, PlayerController squad)
    {
        var from = squad.Position;
        var navigation = world.GetService<NavigationSystem>();
        _threats.Read(world);
        var generator = EnemyGenerator.Instance;
        if (generator is not null && generator.SceneObject.Scene == squad.SceneObject.Scene)
        {
            Goal = "survive";
            return Fight(navigation, from, world, pickUpReach: 25f);
        }

        // Once a bunker's waves are all out, what is left is ordinary clean-up (sleeping groups elsewhere on the
        // map included): the general policy steers that, waking groups from range and stepping off corners.
        if (RunningFight(world) is { } fight && fight.GetComponent<BunkerSpawner>() is not { IsSpawnComplete: true })
        {
            Goal = fight.SceneObject.Name;
            return Fight(navigation, from, world, pickUpReach: 0f);
        }

        // Everything on the way is dead and a bunker or an arena is open: gather there.
        if (_threats.Positions.Count == 0 && ArmedBunker(world) is { } bunker)
        {
            Goal = "bunker";
            var at = bunker.TriggerObject is { } trigger ? trigger.Transform.Position : bunker.Transform.Position;
            return MathUtil.HorizontalDistance(from, at) < 0.5f ? Vector3.Zero : Towards(navigation, from, at);
        }

        return null;
    }

    private MapObjectBunker? RunningFight(World world)
    {
        _bunkers.Clear();
        world.FindAll(_bunkers);
        foreach (var bunker in _bunkers)
        {
            if (bunker.IsFightRunning)
            {
                return bunker;
            }
        }

        return null;
    }

    private MapObjectBunker? ArmedBunker(World world)
    {
        foreach (var bunker in _bunkers)
        {
            if (bunker.IsArmed && !bunker.IsActivated)
            {
                return bunker;
            }
        }

        return null;
    }

    private Vector3 Fight(NavigationSystem? navigation, Vector3 from, World world, float pickUpReach)
    {
        var pickUp = pickUpReach > 0f ? NearestPickUp(world, from, pickUpReach) : null;
        var nearest = _threats.NearestDistance(from);
        if (nearest < KiteDistance)
        {
            return AutoplayKiting.Choose(navigation, _threats, from, pickUp, KiteDistance + 4f, pickUp is null ? 0f : 0.6f);
        }

        if (pickUp is { } p)
        {
            return Towards(navigation, from, p);
        }

        if (_threats.Nearest(from) is { } enemy && nearest > EngageDistance)
        {
            return Towards(navigation, from, enemy);
        }

        return Vector3.Zero;
    }

    private Vector3? NearestPickUp(World world, Vector3 from, float reach)
    {
        _pickUps.Clear();
        world.FindAll(_pickUps);
        Vector3? best = null;
        var bestDistance = reach;
        foreach (var p in _pickUps)
        {
            if (p.IsTaken)
            {
                continue;
            }

            var at = p.Transform.Position;
            var d = MathUtil.HorizontalDistance(from, at);

            // A pick-up in the middle of the crowd is not worth the soldiers it costs.
            if (d < bestDistance && _threats.NearestDistance(at) > 4f)
            {
                bestDistance = d;
                best = at;
            }
        }

        return best;
    }

    private Vector3 Towards(NavigationSystem? navigation, Vector3 from, Vector3 goal)
    {
        var next = goal;
        if (navigation?.Grid is { } grid && grid.FindPath(from, goal, _corners) != NavPathStatus.Invalid)
        {
            foreach (var corner in _corners)
            {
                if (MathUtil.HorizontalDistance(from, corner) > 0.6f)
                {
                    next = corner;
                    break;
                }
            }
        }

        var delta = MathUtil.Horizontal(next - from);
        return delta.LengthSquared() > 1e-6f ? Vector3.Normalize(delta) : Vector3.Zero;
    }
}
