using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Perks.Objects;

/// <summary>
/// Rides with the squad; once enough enemies stand within its radius it hits and pushes back every one of
/// them (the damage is not scaled by the squad's stats) and then rests for its cooldown.
/// </summary>
public sealed class PerkShockwaveController : PerkBaseController
{
    [Tunable]
    private SceneObject? _shockwaveFx = null;

    [Tunable]
    private Targeting? _targeting = null;

    private PerkShockwaveSettings? _settings;
    private PlayerController? _playerController;
    private bool _isReady = true;
    private float _restRemain;

    // The targets are copied before they are hurt: a death in the walk may change what the query returns.
    private readonly List<IDamageTarget> _hitList = new();

    public bool IsReady => _isReady;

    public int ShockCount { get; private set; }

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _settings = perkSettings as PerkShockwaveSettings
            ?? throw new ArgumentException($"The shock-wave perk needs shock-wave settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        _playerController = FindPlayerController();
        _targeting?.Initialize(_settings.Radius);
    }

    public override void Reload() => _playerController = FindPlayerController();

    protected override void OnUpdate()
    {
        if (_settings is null)
        {
            return;
        }

        if (!_isReady)
        {
            _restRemain -= Time.DeltaTime;
            if (_restRemain > 0f)
            {
                return;
            }

            _isReady = true;
        }

        if (!_playerController.Exists())
        {
            return;
        }

        Transform.Position = _playerController.Position;
        if (_targeting is not null && _targeting.Targets.Count >= _settings.EnemiesCountToActivate)
        {
            Shock();
        }
    }

    private void Shock()
    {
        _isReady = false;
        _restRemain = _settings!.Cooldown;
        ShockCount++;
        if (_shockwaveFx.Exists())
        {
            _shockwaveFx.SetActive(false);
            _shockwaveFx.SetActive(true);
        }

        _hitList.Clear();
        foreach (var target in _targeting!.Targets)
        {
            _hitList.Add(target);
        }

        var center = Transform.Position;
        foreach (var target in _hitList)
        {
            if (!target.IsPresent() || target.RemainHp <= 0f)
            {
                continue;
            }

            var away = target.Transform.Position - center;
            away.Y = 0f;
            var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
            target.ApplyDamage(new DamageInfo(_settings.Damage, direction, _settings.PushDistance, 0f, false));
        }

        _hitList.Clear();
    }
}
