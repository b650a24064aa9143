namespace Phalanx.Game.Services.Advertising.Local;

/// <summary>An impression as the mediation service reports it; <paramref name="Revenue"/> may be missing.</summary>
public sealed record AdImpressionRecord(string AdUnit, string AdNetwork, double? Revenue);
