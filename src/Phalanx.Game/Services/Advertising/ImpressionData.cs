namespace Phalanx.Game.Services.Advertising;

/// <summary>One paid impression as the mediation service reports it.</summary>
/// <param name="PublisherRevenue">Revenue of this impression; null when the service reports none.</param>
/// <param name="NetworkName">The ad network that served it.</param>
/// <param name="AdUnitFormat">The format as the mediation service names it.</param>
public sealed record ImpressionData(double? PublisherRevenue, string NetworkName, string AdUnitFormat);
