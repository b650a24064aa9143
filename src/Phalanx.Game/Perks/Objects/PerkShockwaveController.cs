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

    // A flat disc grown from the squad to the wave's radius, so the shock reads at a glance.
    [Tunable]
    private Transform? _ring = null;

    [Tunable]
    [Range(0.05, 5)]
    private float _ringDuration = 0.35f;

    [Tunable]
    [Range(0, 1)]
    private float _ringHeight = 0.05f;

    private float _ringTime = -1f;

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
        _hitList.EnsureCapacity(_targeting?.Capacity ?? 0);
    }

    public override void Reload() => _playerController = FindPlayerController();

    protected override void OnUpdate()
    {
        if (_settings is null)
        {
            return;
        }

        GrowRing();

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

        if (_ring.Exists())
        {
            _ringTime = 0f;
            _ring.SceneObject.SetActive(true);
            _ring.LocalScale = new Vector3(0.01f, _ringHeight, 0.01f);
        }

        // Walked by index: a foreach over the read-only list interface would box its enumerator every shock.
        _hitList.Clear();
        var targets = _targeting!.Targets;
        for (var i = 0; i < targets.Count; i++)
        {
            _hitList.Add(targets[i]);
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

    private void GrowRing()
    {
        if (_ringTime < 0f || !_ring.Exists())
        {
            return;
        }

        _ringTime += Time.DeltaTime;
        var k = Math.Clamp(_ringTime / _ringDuration, 0f, 1f);
        var size = 2f * _settings!.Radius * k;
        _ring.LocalScale = new Vector3(MathF.Max(size, 0.01f), _ringHeight, MathF.Max(size, 0.01f));
        if (k >= 1f)
        {
            _ringTime = -1f;
            _ring.SceneObject.SetActive(false);
        }
    }
}
