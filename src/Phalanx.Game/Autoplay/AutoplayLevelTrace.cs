using System.Globalization;
using System.Numerics;
using System.Text;
using Phalanx.Engine;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// What happened during one autoplayed level, so a lost or stuck one can be explained: the squad's size,
/// place and goal every <see cref="SampleSeconds"/>, and the enemies of each group at the start. From it
/// a designer can tell a hard level (the squad fought where it should and still fell) from a weak player
/// (it stood still, walked into a crowd, left pick-ups behind).
/// </summary>
public sealed class AutoplayLevelTrace
{
    private readonly List<Sample> _samples = new();
    private readonly SortedDictionary<int, int> _groupsAtStart = new();
    private readonly List<EnemyBase> _enemies = new();
    private readonly List<MapObjectAddCharacter> _pickUps = new();
    private double _startedAt;
    private double _nextSampleAt;
    private Sample? _lastAlive;

    public AutoplayLevelTrace(double now)
    {
        _startedAt = now;
        _nextSampleAt = now;
    }

    /// <summary>Seconds between two samples.</summary>
    public double SampleSeconds { get; set; } = 5;

    public IReadOnlyList<Sample> Samples => _samples;

    /// <summary>Notes the squad's state when a sample is due (call every frame of the level).</summary>
    public void Update(World world, double now, PlayerController squad, AutoplayPolicy policy)
    {
        // The enemies count as placed once play has started and they are alive.
        if (_groupsAtStart.Count == 0)
        {
            foreach (var e in LivingEnemies(world))
            {
                _groupsAtStart[e.GroupIndex] = _groupsAtStart.GetValueOrDefault(e.GroupIndex) + 1;
            }
        }

        var count = squad.Characters.Count;
        var sample = new Sample(now - _startedAt, count, squad.Position, policy.Goal);
        if (count > 0)
        {
            _lastAlive = sample;
        }

        if (now >= _nextSampleAt)
        {
            _nextSampleAt = now + SampleSeconds;
            _samples.Add(sample);
        }
    }

    /// <summary>Lines that say why the level was lost or did not finish.</summary>
    public List<string> Explain(World world, string outcome, double now)
    {
        var lines = new List<string>();
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{outcome} after {now - _startedAt:0.0} s; why:"));

        var sizes = new StringBuilder("squad size over time:");
        foreach (var s in _samples)
        {
            sizes.Append(CultureInfo.InvariantCulture, $" {s.Time:0}s:{s.Count}");
        }

        if (_samples.Count > 0)
        {
            var peak = _samples.MaxBy(s => s.Count);
            sizes.Append(CultureInfo.InvariantCulture, $" (most {peak.Count} at {peak.Time:0} s)");
        }

        lines.Add(sizes.ToString());
        lines.Add(EnemiesLeft(world));

        var layout = world.FindFirst<LevelSceneData>()?.Layout;
        if (_lastAlive is { } last)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"squad last stood at {Where(layout, last.Position)} at {last.Time:0.0} s, heading for: {last.Goal}"));
        }

        lines.Add(PickUpsLeft(world, _lastAlive?.Position));
        lines.Add(GoalShares());
        return lines;
    }

    private string EnemiesLeft(World world)
    {
        var left = new SortedDictionary<int, (int Count, int Awake)>();
        foreach (var e in LivingEnemies(world))
        {
            var (count, awake) = left.GetValueOrDefault(e.GroupIndex);
            left[e.GroupIndex] = (count + 1, awake + (e.IsTriggered ? 1 : 0));
        }

        var text = new StringBuilder("enemies left by group:");
        var groups = new SortedSet<int>(_groupsAtStart.Keys);
        groups.UnionWith(left.Keys);
        foreach (var g in groups)
        {
            var (count, awake) = left.GetValueOrDefault(g);
            var name = g < 0 ? "ungrouped" : g.ToString(CultureInfo.InvariantCulture);
            text.Append(CultureInfo.InvariantCulture, $" {name} {count}/{_groupsAtStart.GetValueOrDefault(g)}");
            if (count > 0)
            {
                text.Append(awake == count ? " awake" : awake == 0 ? " asleep" : $" ({awake} awake)");
            }

            text.Append(';');
        }

        return text.ToString().TrimEnd(';');
    }

    private string PickUpsLeft(World world, Vector3? from)
    {
        _pickUps.Clear();
        world.FindAll(_pickUps);
        var count = 0;
        var soldiers = 0;
        var nearest = float.MaxValue;
        foreach (var p in _pickUps)
        {
            if (p.IsTaken)
            {
                continue;
            }

            count++;
            soldiers += p.Count;
            if (from is { } f)
            {
                nearest = MathF.Min(nearest, MathUtil.HorizontalDistance(f, p.Transform.Position));
            }
        }

        return count == 0
            ? "pick-ups left: none"
            : string.Create(CultureInfo.InvariantCulture, $"pick-ups left: {count} (+{soldiers} soldiers), nearest {nearest:0.0} m from where the squad last stood");
    }

    // How the time was spent: a squad that mostly held or fled tells a different story from one that walked.
    private string GoalShares()
    {
        var shares = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in _samples)
        {
            var kind = s.Goal.Split(' ')[0];
            shares[kind] = shares.GetValueOrDefault(kind) + 1;
        }

        var text = new StringBuilder("time by goal:");
        foreach (var (kind, n) in shares.OrderByDescending(p => p.Value))
        {
            text.Append(CultureInfo.InvariantCulture, $" {kind} {n * SampleSeconds:0}s");
        }

        return text.ToString();
    }

    private static string Where(LevelLayout? layout, Vector3 position)
    {
        if (layout is null)
        {
            return string.Create(CultureInfo.InvariantCulture, $"({position.X:0.0}, {position.Z:0.0})");
        }

        var column = (int)MathF.Floor((position.X - layout.Anchor.X) / layout.Level.CellSize);
        var row = (int)MathF.Floor((position.Z - layout.Anchor.Z) / layout.Level.CellSize);

        // Named by the grid's own line (the first is the far end), so a designer finds the place in the file.
        var line = layout.Map.LineOfRow(Math.Clamp(row, 0, layout.Map.Height - 1));
        return string.Create(CultureInfo.InvariantCulture, $"column {column} of grid line {line + 1}");
    }

    private List<EnemyBase> LivingEnemies(World world)
    {
        _enemies.Clear();
        world.FindAll(_enemies);
        _enemies.RemoveAll(e => !e.IsAlive || e.RemainHp <= 0 || e is EnemyPillar);
        return _enemies;
    }

    public readonly record struct Sample(double Time, int Count, Vector3 Position, string Goal);
}
