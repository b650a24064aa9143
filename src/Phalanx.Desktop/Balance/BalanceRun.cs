using System.Globalization;

namespace Phalanx.Desktop.Balance;

/// <summary>
/// One autoplayed attempt at a level by one seed's campaign: its level line, the perks picked during it and
/// the upgrades bought on the main screen just before it.
/// </summary>
internal sealed record BalanceRun(int Level, int Seed, string Scene, string Kind, bool Won, bool Stuck, double? Time, double? Coins, int? Squad, int Perks, int Upgrades)
{
    /// <summary>
    /// Reads a campaign's output in order: "upgrade N ..." lines (bought before level N), "perk N NAME" lines
    /// (picked during it), then "level N KIND won|lost time=T reward=C squad=S scene=NAME". A "stuck: level N
    /// KIND ..." line is an attempt that never finished. Other lines (resume, summary, explanations) are skipped.
    /// </summary>
    public static List<BalanceRun> FromOutput(int seed, IEnumerable<string> lines)
    {
        var runs = new List<BalanceRun>();
        var perks = 0;
        var upgrades = 0;
        foreach (var line in lines)
        {
            var fields = line.Split(' ');
            if (fields.Length >= 3 && fields[0] == "upgrade")
            {
                upgrades++;
            }
            else if (fields.Length >= 3 && fields[0] == "perk")
            {
                perks++;
            }
            else if (fields.Length >= 6 && fields[0] == "level" && fields[3] is "won" or "lost" && Int(fields[1]) is { } level)
            {
                var scene = fields.FirstOrDefault(f => f.StartsWith("scene=", StringComparison.Ordinal))?["scene=".Length..] ?? "?";
                runs.Add(new BalanceRun(level, seed, scene, fields[2], fields[3] == "won", false, Number(fields, "time="), Number(fields, "reward="), (int?)Number(fields, "squad="), perks, upgrades));
                perks = 0;
                upgrades = 0;
            }
            else if (fields.Length >= 4 && fields[0] == "stuck:" && fields[1] == "level" && Int(fields[2]) is { } stuck)
            {
                runs.Add(new BalanceRun(stuck, seed, "?", fields[3].StartsWith('(') ? "?" : fields[3], false, true, null, null, null, perks, upgrades));
                perks = 0;
                upgrades = 0;
            }
        }

        return runs;
    }

    private static int? Int(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static double? Number(string[] fields, string prefix)
    {
        var field = fields.FirstOrDefault(f => f.StartsWith(prefix, StringComparison.Ordinal));
        return field is not null && double.TryParse(field[prefix.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
