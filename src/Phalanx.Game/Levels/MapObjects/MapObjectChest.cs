using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// A chest, usually carried by a pillar. On a pillar it is locked (its trigger off) until the pillar falls;
/// then it bursts open and the squad can take it once. Taking it hides the chest and raises
/// <see cref="OnTaken"/>, on which the pillar pays the chest's coins.
/// </summary>
public class MapObjectChest : MapObjectBase, IPillarChest
{
    public const string EXPLOSION_TRIGGER = "Explosion";

    [Tunable]
    private Animator? _animator = null;

    private EnemyPillar? _pillar;
    private bool _isOpen;
    private Action<IDamageTarget>? _pillarDeathHandler;

    /// <summary>The squad took the chest.</summary>
    public event Action? OnTaken;

    /// <summary>The pillar among the chest's parents, found each time the chest is shown.</summary>
    public EnemyPillar? Pillar => _pillar;

    public bool IsOpen => _isOpen;

    public Animator? Animator => _animator;

    public override void Apply(PlayerController controller)
    {
        if (_isOpen)
        {
            return;
        }

        _isOpen = true;
        SceneObject.SetActive(false);
        OnTaken?.Invoke();
    }

    protected override void OnBecameActive()
    {
        base.OnBecameActive();
        _pillar = Transform.Parent?.SceneObject.GetComponentInParent<EnemyPillar>();
        if (_pillar is not null)
        {
            _pillar.OnDeath -= _pillarDeathHandler;
            _pillar.OnDeath += _pillarDeathHandler ??= HandlePillarDeath;
            SetTriggerActive(false);
        }
    }

    protected override void OnBecameInactive()
    {
        base.OnBecameInactive();
        if (_pillar is not null && _pillarDeathHandler is not null)
        {
            _pillar.OnDeath -= _pillarDeathHandler;
        }
    }

    private void HandlePillarDeath(IDamageTarget pillar)
    {
        _animator?.SetTrigger(EXPLOSION_TRIGGER);
        SetTriggerActive(true);
    }
}
