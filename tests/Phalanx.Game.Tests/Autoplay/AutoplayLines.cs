namespace Phalanx.Game.Tests.Autoplay;

/// <summary>
/// Picks the autoplay's level reports out of its output: the per-level lines and what explains a lost or stuck
/// level, without the lines of other kinds (where the run resumed, perks picked, upgrades bought).
/// </summary>
internal static class AutoplayLines
{
    public static bool IsLevelReport(string line) =>
        line.StartsWith("level ", StringComparison.Ordinal)
        || line.StartsWith("stuck:", StringComparison.Ordinal)
        || line.StartsWith("  ", StringComparison.Ordinal);
}
