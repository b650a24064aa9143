namespace Phalanx.Game.Services.Analytics;

/// <summary>One stored row as the uploader sends it: its table, id and columns.</summary>
public sealed record AnalyticsRow(string Table, long Id, string Time, string Sink, string Name, string? Value);
