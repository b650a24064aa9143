using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>What a boss's ground mark does: fills for a while, then hurts up to a number of targets within its radius.</summary>
public sealed class AimMarkInfo
{
    private readonly float _fillDuration;
    private readonly float _radius;
    private readonly Template? _effectTemplate;
    private readonly int _targetsCount;
    private readonly float _damage;

    public AimMarkInfo(float fillDuration, float radius, int targetsCount, float damage, Template? effectTemplate)
    {
        _fillDuration = fillDuration;
        _radius = radius;
        _targetsCount = targetsCount;
        _damage = damage;
        _effectTemplate = effectTemplate;
    }

    public float FillDuration => _fillDuration;

    public float Radius => _radius;

    public Template? EffectTemplate => _effectTemplate;

    public int TargetsCount => _targetsCount;

    public float Damage => _damage;
}
