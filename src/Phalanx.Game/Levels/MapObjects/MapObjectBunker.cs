using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Bunker;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// The fixed fight at the end of a general level. Unarmed (its trigger off) until a death leaves no enemy
/// registered, so the squad must clear the way first; then the squad entering it requests the fight once
/// through <see cref="GameEvents.OnBunkerFightStarted"/>, and the level calls <see cref="StartFight"/> once
/// the squad stands in position.
/// </summary>
public class MapObjectBunker : MapObjectBase
{
    private EnemiesController? _enemiesController;
    private bool _isActivated;
    private Action? _armHandler;

    /// <summary>The fight was requested (never again).</summary>
    public bool IsActivated => _isActivated;

    /// <summary>Whether the squad can enter it now (its trigger object is active).</summary>
    public bool IsArmed => TriggerObject is { } trigger && trigger.SceneObject.ActiveSelf;

    /// <summary>The fight was started and is neither won nor lost yet.</summary>
    public virtual bool IsFightRunning => GetComponent<BunkerSpawner>() is { IsStarted: true, IsWin: false, IsLost: false };

    public override void Apply(PlayerController controller)
    {
        if (_isActivated)
        {
            return;
        }

        _isActivated = true;
        ApplyInternal(controller);
    }

    /// <summary>Starts the bunker's fight: its spawner releases the waves.</summary>
    public virtual void StartFight(PlayerController controller) => GetComponent<BunkerSpawner>()?.Spawn(controller);

    protected virtual void ApplyInternal(PlayerController controller) => GameEvents.RaiseBunkerFightStarted(this);

    protected override void OnBeforeFirstFrame()
    {
        _isActivated = false;
        _enemiesController = EnemiesController.Instance;
        SetTriggerActive(false);
        if (_enemiesController is not null)
        {
            _enemiesController.OnCurrentEnemiesKilled += _armHandler ??= Arm;
        }
    }

    protected override void OnDestroyed()
    {
        if (_enemiesController is not null && _armHandler is not null)
        {
            _enemiesController.OnCurrentEnemiesKilled -= _armHandler;
        }
    }

    // Later emptyings of the registry (the fight's own waves, the boss) do not reopen a bunker already used.
    private void Arm()
    {
        if (!_isActivated)
        {
            SetTriggerActive(true);
        }
    }
}
