/*
 * Adds the slow's values to the blast settings and exposes them as ISpeedReducerSettings, the form
 * in which a SpeedReducer can take them. Deriving from the explode settings is required: the
 * shared controller's Initialize throws for any other type, and its blast search takes the
 * inherited Radius from here.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>Every dying soldier's blast slows the enemies around it instead of hurting them.</summary>
public sealed class PerkSelfDestractionSlowingSettings : PerkSelfDestractionExplodeSettings, ISpeedReducerSettings
{
    [Tunable]
    [Range(0, 1)]
    private float _speedValueFromBase = 0.4f;

    [Tunable]
    [Range(0, 100)]
    private float _duration = 3f;

    [Tunable]
    [Range(0, 100)]
    private float _durationToNormal = 1f;

    [Tunable]
    private Template? _fxTemplate = null;

    public float SpeedValueFromBase => _speedValueFromBase;

    public float Duration => _duration;

    public float DurationToNormal => _durationToNormal;

    public Template? FxTemplate => _fxTemplate;

    internal void SetSlowValues(float speedValueFromBase, float duration, float durationToNormal)
    {
        _speedValueFromBase = speedValueFromBase;
        _duration = duration;
        _durationToNormal = durationToNormal;
    }
}
