using System.Numerics;
using System.Text.Json.Serialization;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Formation;

/// <summary>
/// The squad's ring formation: a centre slot and rings of evenly spaced slots around the anchor,
/// innermost first. Slot i belongs to the soldier at index i of the squad list. A squad larger than
/// the designed rings gets further rings, each one ring step further out, with about the same gap
/// between neighbours as on the last designed ring.
/// </summary>
public sealed class CharactersAllocationSettings : SettingsAsset, IContentValidation, IJsonOnDeserialized
{
    [Tunable]
    private List<AllocationInfo> _infos = new();

    public CharactersAllocationSettings()
    {
    }

    public CharactersAllocationSettings(IEnumerable<AllocationInfo> infos)
    {
        _infos = infos.ToList();
        FillCounts();
    }

    public IReadOnlyList<AllocationInfo> Infos => _infos;

    /// <summary>Slots of the designed rings, the centre included.</summary>
    public int Capacity => _infos.Count == 0 ? 1 : _infos[^1].TotalCount;

    /// <summary>
    /// Formation offsets in world axes for <paramref name="count"/> soldiers (at least the centre).
    /// On a partly filled ring the soldiers it holds are spread evenly around the whole circle.
    /// </summary>
    public List<Vector3> CreateMap(int count)
    {
        var map = new List<Vector3>(Math.Max(count, 1)) { Vector3.Zero };
        foreach (var info in _infos)
        {
            if (map.Count >= count)
            {
                return map;
            }

            AddRing(map, count, info.CountInRadius, info.Radius, info.TotalCount);
        }

        if (map.Count >= count || _infos.Count == 0)
        {
            return map;
        }

        // Beyond the designed rings: keep the last ring step and the last ring's gap between neighbours.
        var last = _infos[^1];
        var step = _infos.Count > 1 ? last.Radius - _infos[^2].Radius : last.Radius;
        if (step <= 0f)
        {
            step = last.Radius;
        }

        var gap = 2f * MathF.PI * last.Radius / last.CountInRadius;
        var radius = last.Radius;
        var total = last.TotalCount;
        while (map.Count < count)
        {
            radius += step;
            var slots = Math.Max(last.CountInRadius, (int)MathF.Round(2f * MathF.PI * radius / gap));
            total += slots;
            AddRing(map, count, slots, radius, total);
        }

        return map;
    }

    public void OnDeserialized() => FillCounts();

    public void Validate(ContentValidation validation)
    {
        validation.Require(_infos.Count > 0, "infos", "needs at least one ring");
        for (var i = 1; i < _infos.Count; i++)
        {
            validation.Require(_infos[i].Radius > _infos[i - 1].Radius, $"infos[{i}].radius", "must lie further out than the ring before it");
        }
    }

    /// <summary>Adds the slots a ring gives when <paramref name="count"/> soldiers are placed.</summary>
    private static void AddRing(List<Vector3> map, int count, int slots, float radius, int totalCount)
    {
        var empty = Math.Max(0, totalCount - count);
        var taken = slots - empty;
        var spacing = 2f * MathF.PI / taken;
        for (var j = 0; j < taken; j++)
        {
            var angle = j * spacing;
            map.Add(new Vector3(radius * MathF.Sin(angle), 0f, radius * MathF.Cos(angle)));
        }
    }

    private void FillCounts()
    {
        var running = 1;
        foreach (var info in _infos)
        {
            info.SetCounts(running);
            running += info.CountInRadius;
        }
    }
}
