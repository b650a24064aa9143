/*
 * Checks how ring settings become a map of formation slots, with slot zero at the centre and the
 * rings filled from the inside out. Most tests call CreateMap on a shared pair of rings, 6 slots
 * at radius 1.5 and 12 at radius 3, skip the slots already accounted for and hand the rest to
 * AssertRing. Others cover squads larger than the rings, the shipped settings file and the refusal
 * of bad ring data at load.
 */
using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Squad.Formation;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Squad.Formation;

public sealed class CharactersAllocationSettingsTests
{
    private readonly CharactersAllocationSettings _rings = new([new AllocationInfo(6, 1.5f), new AllocationInfo(12, 3f)]);

    [Fact]
    public void Derived_counts_and_capacity_follow_the_rings()
    {
        // The centre takes index 0, so the first ring starts at 1 and ends at 1 + 6 = 7; the
        // second starts there and ends at 7 + 12 = 19.
        Assert.Equal([(1, 7), (7, 19)], _rings.Infos.Select(i => (i.StartCount, i.TotalCount)));
        Assert.Equal(19, _rings.Capacity);
    }

    /// <summary>
    /// Zero and negative counts still give one slot, so a caller can rely on a centre.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void One_soldier_or_none_gets_just_the_centre(int count) =>
        Assert.Equal([Vector3.Zero], _rings.CreateMap(count));

    /// <summary>
    /// Angles divide the circle by the soldiers on the ring, not by its capacity: a count of 4
    /// leaves 3 after the centre, so they stand 360 / 3 = 120 degrees apart.
    /// </summary>
    public static TheoryData<int, float, float[]> Rings => new()
    {
        { 4, 1.5f, [0, 120, 240] },
        { 7, 1.5f, [0, 60, 120, 180, 240, 300] },
        { 3, 1.5f, [0, 180] },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void A_partly_filled_ring_spreads_its_soldiers_around_the_whole_circle(int count, float radius, float[] degrees)
    {
        var map = _rings.CreateMap(count);

        Assert.Equal(count, map.Count);
        Assert.Equal(Vector3.Zero, map[0]);
        AssertRing(map.Skip(1), radius, degrees);
    }

    [Fact]
    public void The_second_ring_starts_after_the_first_is_full()
    {
        var map = _rings.CreateMap(10);

        // Ten soldiers are one in the centre, six on the full first ring and three left for the
        // second, 120 degrees apart.
        AssertRing(map.Skip(1).Take(6), 1.5f, [0, 60, 120, 180, 240, 300]);
        AssertRing(map.Skip(7), 3f, [0, 120, 240]);
    }

    [Fact]
    public void A_count_equal_to_a_ring_total_fills_that_ring_evenly()
    {
        var map = _rings.CreateMap(19);

        AssertRing(map.Skip(7), 3f, Enumerable.Range(0, 12).Select(i => i * 30f).ToArray());
    }

    [Fact]
    public void Slot_zero_of_a_ring_lies_ahead_and_angles_turn_toward_the_right()
    {
        var map = _rings.CreateMap(7);

        AssertClose(new Vector3(0, 0, 1.5f), map[1]);
        Assert.True(map[2].X > 0f);
    }

    /// <summary>
    /// These counts exceed the capacity of 19, so the extra slots must come from rings that the
    /// settings do not list.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(25)]
    [InlineData(60)]
    [InlineData(400)]
    public void A_squad_beyond_the_rings_gets_further_rings_with_a_slot_for_every_soldier(int count)
    {
        var map = _rings.CreateMap(count);

        Assert.Equal(count, map.Count);
        Assert.All(map, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && p.Y == 0f));
        // Compares each pair once by pairing a slot with the later ones, which catches overlaps
        // between rings as well as within one.
        var closest = map.SelectMany((a, i) => map.Skip(i + 1).Select(b => Vector3.Distance(a, b))).Min();
        Assert.True(closest > 0.5f, $"two soldiers stand {closest} apart");
    }

    [Fact]
    public void The_first_extra_ring_keeps_the_ring_step_and_the_gap_between_neighbours()
    {
        var map = _rings.CreateMap(19 + 18);

        // Step 1.5 beyond radius 3; 12 slots on radius 3 make 18 on radius 4.5.
        AssertRing(map.Skip(19), 4.5f, Enumerable.Range(0, 18).Select(i => i * 20f).ToArray());
    }

    [Fact]
    public void A_single_ring_repeats_its_radius_as_the_step()
    {
        var one = new CharactersAllocationSettings([new AllocationInfo(4, 2f)]);

        // The centre and 4 slots make 5. With no second ring to give a step, the next radius is 2
        // + 2 = 4, and twice the radius holds twice the slots, 8 at 45 degrees.
        var map = one.CreateMap(5 + 8);

        AssertRing(map.Skip(5), 4f, Enumerable.Range(0, 8).Select(i => i * 45f).ToArray());
    }

    [Fact]
    public void The_squad_size_table_three_to_one_and_one_to_two_puts_the_strongest_in_the_centre()
    {
        var quantity = new UpgradeSettingsQuantity(new UpgradePriceSettings(1, 1));
        var table = quantity.GetCharactersByLevel(27);
        Assert.Equal([(3, 1), (1, 2)], table.Select(e => (e.Key, e.Value)));

        var map = _rings.CreateMap(table.Values.Sum());

        // Expands the table in its own order into one tier per soldier, so tiers[i] lines up with
        // map[i] and the tier 3 soldier gets the centre.
        var tiers = table.SelectMany(e => Enumerable.Repeat(e.Key, e.Value)).ToList();
        Assert.Equal([3, 1, 1], tiers);
        Assert.Equal(Vector3.Zero, map[0]);
        AssertRing(map.Skip(1), 1.5f, [0, 180]);
    }

    [Fact]
    public void The_shipped_formation_loads_with_its_derived_counts()
    {
        var settings = new ContentStore(SquadDataWorld.ContentRoot).LoadSettings<CharactersAllocationSettings>("Settings/Formation/PlayerAllocation");

        Assert.Equal(61, settings.Capacity);
        Assert.Equal(1, settings.Infos[0].StartCount);
        Assert.Equal(61, settings.CreateMap(61).Count);
    }

    /// <summary>
    /// The rows cover an empty list, a ring no larger than the one before it, and a ring without
    /// slots. The error must point at the offending entry by index.
    /// </summary>
    [Theory]
    [InlineData("""{ "infos": [] }""", "infos")]
    [InlineData("""{ "infos": [ { "countInRadius": 6, "radius": 2 }, { "countInRadius": 6, "radius": 1 } ] }""", "infos[1].radius")]
    [InlineData("""{ "infos": [ { "countInRadius": 0, "radius": 2 } ] }""", "infos[0].countInRadius")]
    public void Bad_rings_are_refused_naming_the_field(string json, string field)
    {
        using var content = new TempContentFolder();
        content.Write("Rings", json);

        var e = Assert.Throws<ContentException>(() => content.Store.LoadSettings<CharactersAllocationSettings>("Rings"));

        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// Compares slots in order, not as a set. Degrees run from +Z toward +X, hence sine for X and
    /// cosine for Z: 90 degrees at radius 2 is (2, 0, 0).
    /// </summary>
    private static void AssertRing(IEnumerable<Vector3> slots, float radius, float[] degrees)
    {
        var list = slots.ToList();
        Assert.Equal(degrees.Length, list.Count);
        for (var i = 0; i < degrees.Length; i++)
        {
            var a = degrees[i] * MathF.PI / 180f;
            AssertClose(new Vector3(radius * MathF.Sin(a), 0f, radius * MathF.Cos(a)), list[i]);
        }
    }

    /// <summary>
    /// Sine and cosine round in single precision, so exact equality would fail on angles such as
    /// 180 degrees.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
