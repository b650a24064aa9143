namespace Phalanx.Game.Core.Utils;

/// <summary>An element of a weighted random pick.</summary>
public interface IWeightRandomInfo
{
    /// <summary>The relative chance of the element.</summary>
    float Weight { get; }
}
