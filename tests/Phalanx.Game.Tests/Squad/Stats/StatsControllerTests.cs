/*
 * Covers the stat holder shared by enemies and squads, by way of the enemy controller, and the
 * single stat it is made of. A holder fills its list on the first read or on Initialize, whichever
 * comes first, and perks then change a stat by writing its Value.
 */
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Tests.Squad.Stats;

public sealed class StatsControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// GetStat is called without Initialize: the read itself must trigger it, and the starting
    /// value of 1 is neutral for the multipliers applied later.
    /// </summary>
    [Theory]
    [InlineData(StatType.DAMAGE)]
    [InlineData(StatType.ATTACK_SPEED)]
    [InlineData(StatType.BULLET_SPEED)]
    [InlineData(StatType.MOVE_SPEED)]
    [InlineData(StatType.HP)]
    [InlineData(StatType.CRIT_CHANCE)]
    public void A_fresh_holder_initialises_itself_on_first_read_with_every_stat_at_one(StatType type)
    {
        var stats = _host.World.CreateObject("Enemies").AddComponent<EnemyStatsController>();
        Assert.False(stats.IsInitialized);

        var stat = stats.GetStat(type);

        Assert.True(stats.IsInitialized);
        Assert.Equal(1f, stat!.Value);
        Assert.Equal(type, stat.StatType);
    }

    [Fact]
    public void A_plain_holder_has_its_six_stats_in_order_and_no_power()
    {
        var stats = _host.World.CreateObject("Enemies").AddComponent<EnemyStatsController>();
        stats.Initialize();
        // The second call must not add the stats again; a repeat would give twelve entries in the
        // list below.
        stats.Initialize();

        Assert.Equal(
            [StatType.DAMAGE, StatType.ATTACK_SPEED, StatType.BULLET_SPEED, StatType.MOVE_SPEED, StatType.HP, StatType.CRIT_CHANCE],
            stats.Stats.Select(s => s.StatType));
        // A type the holder lacks gives null, not an exception, so callers have to handle it.
        Assert.Null(stats.GetStat(StatType.POWER));
        Assert.Null(stats.GetStat(StatType.None));
    }

    /// <summary>
    /// Listeners are told of writes, not of differences, so code that counts or reacts to events
    /// must expect repeats. The handler reads the value inside the event, which shows that the new
    /// value is stored before the event is raised.
    /// </summary>
    [Fact]
    public void Every_write_raises_the_change_event_even_when_the_value_stays()
    {
        var stat = new CharacterStat(StatType.DAMAGE, 1f);
        var seen = new List<(CharacterStat Stat, float Value)>();
        stat.OnValueChanged += s => seen.Add((s, s.Value));

        stat.Value = 1f;
        stat.Value = 1f;
        stat.Value = 2f;

        Assert.Equal([(stat, 1f), (stat, 1f), (stat, 2f)], seen);
    }

    /// <summary>
    /// Perks compound: 1 × 1.2 × 1.2 = 1.44, where adding the bonuses would give 1.4.
    /// </summary>
    [Fact]
    public void Two_perks_of_one_point_two_on_attack_speed_give_one_point_four_four()
    {
        var stat = _host.World.CreateObject("Enemies").AddComponent<EnemyStatsController>().GetStat(StatType.ATTACK_SPEED)!;

        stat.Value *= 1.2f;
        stat.Value *= 1.2f;

        Assert.Equal(1.44f, stat.Value, 5);
    }
}
