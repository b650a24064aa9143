using System.Globalization;

namespace Phalanx.Desktop.Balance;

/// <summary>One autoplayed level of one seed, read from the child process's level line.</summary>
internal sealed record BalanceRun(int Level, int Seed, string Scene, string Kind, bool Won, bool Stuck, double? Time, double? Coins, int? Squad)
{
    /// <summary>Reads "level N KIND won|lost time=T reward=C squad=S" (and the scene from the resume line); a stuck run has no level line.</summary>
    public static BalanceRun FromOutput(int level, int seed, IReadOnlyList<string> lines)
    {
        var scene = "?";
        foreach (var line in lines)
        {
            // "autoplay: resumes at level 4 (Level_04, location 0 index 3) coins=0"
            if (line.StartsWith("autoplay: resumes at level ", StringComparison.Ordinal) && line.IndexOf('(') is var open and > 0)
            {
                var end = line.IndexOfAny([',', ')'], open);
                scene = end > open ? line[(open + 1)..end] : scene;
            }

            var fields = line.Split(' ');
            if (fields.Length >= 6 && fields[0] == "level" && fields[3] is "won" or "lost")
            {
                return new BalanceRun(level, seed, scene, fields[2], fields[3] == "won", false, Number(fields, "time="), Number(fields, "reward="), (int?)Number(fields, "squad="));
            }
        }

        var kind = lines.FirstOrDefault(l => l.StartsWith("stuck:", StringComparison.Ordinal))?.Split(' ').ElementAtOrDefault(3) ?? "?";
        return new BalanceRun(level, seed, scene, kind, false, true, null, null, null);
    }

    private static double? Number(string[] fields, string prefix)
    {
        var field = fields.FirstOrDefault(f => f.StartsWith(prefix, StringComparison.Ordinal));
        return field is not null && double.TryParse(field[prefix.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
