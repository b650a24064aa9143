namespace Phalanx.Game.Core.Curves;

/// <summary>
/// One key of a <see cref="Curve"/>: a time, a value and the slopes on either side (value per unit of
/// time). An infinite slope holds the key's value up to the next key (a step).
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
