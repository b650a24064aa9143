using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks;

/// <summary>
/// A weight change that choosing one perk applies to another. The other perk is named by its content path
/// (not loaded as a reference), so two perks may name each other without loading each other in a loop.
/// </summary>
public sealed class PerksCorrelationInfo
{
    [Tunable]
    private string _otherSettings = string.Empty;

    [Tunable]
    [Range(-1000, 1000)]
    private float _deltaWeight;

    public PerksCorrelationInfo()
    {
    }

    public PerksCorrelationInfo(string otherSettings, float deltaWeight)
    {
        _otherSettings = otherSettings;
        _deltaWeight = deltaWeight;
    }

    /// <summary>Content path of the other perk's settings ("Settings/Perks/Turret").</summary>
    public string OtherSettings => _otherSettings;

    /// <summary>Added to the other perk's current weight; may be negative.</summary>
    public float DeltaWeight => _deltaWeight;
}
