/*
 * Names one squad stat and the factor that PerkStatController applies to it once, in Initialize.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>Multiplies one of the squad's stats for the rest of the level.</summary>
public sealed class PerkStatSettings : PerkSettings
{
    [Tunable]
    private StatType _stat = StatType.None;

    /// <summary>
    /// Picks compound: two perks of 1.2 on one stat give 1.44 times its value, and 1 changes
    /// nothing.
    /// </summary>
    [Tunable]
    [Range(0.01, 100)]
    private float _multiplier = 1f;

    public StatType Stat => _stat;

    public float Multiplier => _multiplier;

    internal void SetValues(StatType stat, float multiplier)
    {
        _stat = stat;
        _multiplier = multiplier;
    }

    public override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        // IsDefined also rejects a number that matches no StatType member.
        validation.Require(_stat != StatType.None && Enum.IsDefined(_stat), "stat", "must name the stat the perk multiplies");
    }
}
