using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Enemies.Presentation;

/// <summary>
/// Flashes a model brighter for a moment when its owner takes a hit. Hits during a flash neither restart nor
/// extend it; the owner's death stops a running flash where it is.
/// </summary>
public class DamageRecolor : Component
{
    [Tunable]
    [Range(0, 100)]
    private float _intensityMultiplier = 1.8f;

    [Tunable]
    [Range(0, 10)]
    private float _time = 0.1f;

    private IDamageTarget? _target;

    // Our models are built of several parts; every part flashes, each from its own tint.
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Color?> _startTints = new();
    private bool _isReady;
    private bool _isFlashing;
    private float _flashLeft;
    private readonly Action<IDamageTarget> _onHit;
    private readonly Action<IDamageTarget> _onDeath;

    public DamageRecolor()
    {
        _onHit = _ => StartFlash();
        _onDeath = _ => SetFlashing(false);

        // The update only runs a flash down; the world skips it while none runs.
        WantsUpdate = false;
    }

    public bool IsFlashing => _isFlashing;

    public float IntensityMultiplier => _intensityMultiplier;

    public float FlashTime => _time;

    protected override void OnBecameActive()
    {
        _target = GetComponentInParent<IDamageTarget>();
        if (_target is not null)
        {
            _target.OnRecieveDamage += _onHit;
            _target.OnDeath += _onDeath;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_target is not null)
        {
            _target.OnRecieveDamage -= _onHit;
            _target.OnDeath -= _onDeath;
        }
    }

    protected override void OnBeforeFirstFrame()
    {
        SceneObject.GetComponentsInChildren(_renderers, true);
        _startTints.Clear();
        foreach (var renderer in _renderers)
        {
            _startTints.Add(renderer.ColorOverride);
        }

        _isReady = true;
    }

    protected override void OnUpdate()
    {
        if (!_isFlashing)
        {
            return;
        }

        _flashLeft -= Time.DeltaTime;
        if (_flashLeft <= 1e-4f)
        {
            SetFlashing(false);
            for (var i = 0; i < _renderers.Count; i++)
            {
                _renderers[i].ColorOverride = _startTints[i];
            }
        }
    }

    private void SetFlashing(bool flashing)
    {
        _isFlashing = flashing;
        WantsUpdate = flashing;
    }

    private void StartFlash()
    {
        if (_isFlashing || !_isReady)
        {
            return;
        }

        SetFlashing(true);
        _flashLeft = _time;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var tint = _startTints[i] ?? Color.White;
            _renderers[i].ColorOverride = tint * _intensityMultiplier;
        }
    }
}
