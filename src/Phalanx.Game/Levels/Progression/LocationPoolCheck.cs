using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Progression;

/// <summary>
/// Whether generated locations can be drawn: a location holds no template twice, so each kind the
/// pattern names needs at least as many distinct templates as the pattern names it (a kind with none
/// at all is skipped).
/// </summary>
public static class LocationPoolCheck
{
    public static List<string> FindProblems(IReadOnlyList<LevelType> pattern, IEnumerable<LevelFile?> allLevels)
    {
        var available = new Dictionary<LevelType, HashSet<LevelFile>>();
        foreach (var level in allLevels)
        {
            if (level is null)
            {
                continue;
            }

            if (!available.TryGetValue(level.Type, out var set))
            {
                available[level.Type] = set = new HashSet<LevelFile>(ReferenceEqualityComparer.Instance);
            }

            set.Add(level);
        }

        var problems = new List<string>();
        foreach (var group in pattern.GroupBy(static t => t))
        {
            var needed = group.Count();
            if (available.TryGetValue(group.Key, out var set) && set.Count < needed)
            {
                problems.Add($"the location pattern names {group.Key} {needed} times but only {set.Count} distinct {group.Key} level(s) exist; add levels or shorten the pattern");
            }
        }

        return problems;
    }
}
