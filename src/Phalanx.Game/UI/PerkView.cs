namespace Phalanx.Game.UI;

/// <summary>One collected perk as a widget shows it: its name and its icon (a content path, or none).</summary>
public readonly record struct PerkView(string Name, string? Icon);
