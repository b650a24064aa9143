namespace Phalanx.Engine.Content;

/// <summary>
/// One key of a <see cref="Curve"/>. Tangents are slopes (value per unit of time); a missing tangent
/// takes the slope of the neighbouring segment, so keys without tangents give straight lines.
/// </summary>
public sealed class CurveKey
{
    public float Time { get; set; }

    public float Value { get; set; }

    public float? InTangent { get; set; }

    public float? OutTangent { get; set; }
}
