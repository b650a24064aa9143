using Phalanx.Engine;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Progression;

/// <summary>
/// Draws the levels of a generated location: for each kind of the pattern, one of that kind's levels not
/// yet in the location, uniformly. This is the choice a redraw-until-new loop makes, but it takes one
/// draw per slot, so it ends even when a kind has too few levels: then it fails and says which kind.
/// </summary>
public static class LocationGenerator
{
    public static List<LevelFile> Generate(IReadOnlyList<LevelType> pattern, IReadOnlyDictionary<LevelType, List<LevelFile>> levelsByType, GameRandom random)
    {
        var chosen = new List<LevelFile>(pattern.Count);
        var candidates = new List<LevelFile>();
        foreach (var kind in pattern)
        {
            if (!levelsByType.TryGetValue(kind, out var list) || list.Count == 0)
            {
                continue;
            }

            candidates.Clear();
            foreach (var level in list)
            {
                if (!chosen.Contains(level) && !candidates.Contains(level))
                {
                    candidates.Add(level);
                }
            }

            if (candidates.Count == 0)
            {
                var needed = pattern.Count(k => k == kind);
                throw new InvalidOperationException(
                    $"Cannot generate a location: the pattern names {kind} {needed} times but only {list.Distinct().Count()} distinct {kind} level(s) exist.");
            }

            chosen.Add(candidates[random.Range(0, candidates.Count)]);
        }

        return chosen;
    }
}
