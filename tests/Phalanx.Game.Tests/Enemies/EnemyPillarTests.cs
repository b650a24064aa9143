/*
 * Checks the pillar, an enemy that pays money as it is damaged. SetFactor fixes how full the
 * pillar is, its money and its chest's money; Start then scales its health, and each hit pays a
 * share and lowers the column. The two static events are recorded into lists for each test: one
 * entry per payment, and one pillar when everything has been paid. With a chest that holds coins,
 * that last event waits until the chest is taken.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies;

[Collection(StaticsCollection.Name)]
public sealed class EnemyPillarTests : IDisposable
{
    private readonly EnemyWorld _world = new();
    private readonly List<double> _payments = new();
    private readonly List<EnemyPillar> _paidOut = new();

    public EnemyPillarTests()
    {
        // Field initializers run before this body, so the world already exists. Its constructor
        // resets the static events, and subscribing any earlier would lose these handlers.
        EnemyPillar.OnMoneyEarn += _payments.Add;
        EnemyPillar.OnAllMoneyCollected += _paidOut.Add;
    }

    [Fact]
    public void A_half_pillar_pays_per_point_of_damage_shrinks_and_pays_the_rest_on_its_fatal_hit()
    {
        var pillar = Pillar(new Vector3(5f, 0f, 5f));
        pillar.SetFactor(0.5f, 100d, 0d);
        // The multiplier brings full health to 200 whatever the template says. The factor of 0.5
        // then leaves 100 of it, while StartHp stays at 200.
        _world.Start(200f / pillar.BaseHp);

        Assert.Equal(100f, pillar.RemainHp, 3);
        Assert.Equal(200f, pillar.StartHp, 3);
        pillar.ApplyDamage(Hit(30f));
        // 100 coins spread over the 100 HP that remain make 1 coin per point, so 30 damage pays
        // 30.
        Assert.Equal(new[] { 30d }, _payments.Select(p => Math.Round(p, 6)));
        // Height follows the share of full health, not of the health it began with: 70 / 200 =
        // 0.35 of the way from lowest to highest.
        Assert.Equal(Height(pillar, 70f / 200f), pillar.CurrentHeight, 4);
        Assert.Equal(pillar.CurrentHeight, pillar.Transform.Find("Model/Column")!.LocalPosition.Y, 4);
        Assert.Empty(_paidOut);

        pillar.ApplyDamage(Hit(90f));

        // The hit of 90 meets only 70 HP and pays 70, so overkill earns nothing extra and the
        // total is the 100 set above.
        Assert.Equal(new[] { 30d, 70d }, _payments.Select(p => Math.Round(p, 6)));
        Assert.Equal(new[] { pillar }, _paidOut);
        Assert.Equal(Height(pillar, 0f), pillar.CurrentHeight, 4);
        Assert.False(pillar.GetComponent<NavObstacle>()!.Enabled);
        Assert.False(pillar.TargetCollider!.Enabled);
        Assert.True(pillar.SceneObject.Exists());
    }

    [Fact]
    public void A_pillar_with_a_chest_finishes_paying_only_when_the_chest_is_taken()
    {
        var pillar = Pillar(new Vector3(5f, 0f, 5f));
        var chest = Chest(pillar);
        pillar.SetFactor(1f, 50d, 40d);
        _world.Start();
        Assert.True(chest.SceneObject.ActiveSelf);

        pillar.ApplyDamage(Hit(pillar.RemainHp * 2f));
        Assert.Equal(50d, _payments.Sum(), 6);
        // The pillar's own 50 is paid, but the 40 in the chest is still open, so the pillar does
        // not yet count as collected.
        Assert.Empty(_paidOut);

        chest.Take();
        Assert.Equal(new[] { 50d, 40d }, _payments.Select(p => Math.Round(p, 6)));
        Assert.Equal(new[] { pillar }, _paidOut);
        Assert.Equal(0d, pillar.ChestMoney);
    }

    [Fact]
    public void A_chest_holding_no_coins_is_hidden()
    {
        var pillar = Pillar(new Vector3(5f, 0f, 5f));
        var chest = Chest(pillar);
        pillar.SetFactor(0.7f, 10d, 0d);
        Assert.False(chest.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Over_many_hits_a_pillar_pays_exactly_its_money()
    {
        var pillar = Pillar(new Vector3(5f, 0f, 5f));
        pillar.SetFactor(0.9f, 123.45d, 0d);
        _world.Start(1.3f);

        while (pillar.IsAlive)
        {
            // Hits of 7.3 need not divide the health evenly. The last one must pay just what is
            // left, so the sum reaches 123.45 without rounding drift.
            pillar.ApplyDamage(Hit(7.3f));
        }

        Assert.Equal(123.45d, _payments.Sum(), 6);
        Assert.Single(_paidOut);
    }

    [Fact]
    public void A_critical_fatal_hit_still_pays_the_pillar_out()
    {
        var pillar = Pillar(new Vector3(5f, 0f, 5f));
        pillar.SetFactor(0.5f, 20d, 0d);
        _world.Start();
        // A critical hit is what gives other enemies a ragdoll death; here it must still go
        // through the payout.
        pillar.ApplyDamage(new DamageInfo(10_000f, Vector3.UnitX, 0f, 0f, true));
        Assert.Equal(20d, _payments.Sum(), 6);
        Assert.Single(_paidOut);
    }

    [Theory]
    [InlineData(30d, true)]
    [InlineData(0d, false)]
    public void The_bonus_pillar_carries_its_chest_on_the_column_shown_only_with_coins(double chestReward, bool shown)
    {
        var pillar = _world.Place<EnemyPillar>("PillarWithChest", new Vector3(5f, 0f, 5f));
        pillar.SetFactor(0.5f, 10d, chestReward);
        _world.Start();

        var chest = Assert.IsType<Phalanx.Game.Levels.MapObjects.MapObjectChest>(pillar.Chest);
        Assert.Equal(shown, chest.SceneObject.ActiveSelf);
        Assert.Same(pillar, chest.Pillar);
        var top = chest.Transform.Position.Y;
        // Half of the remaining health lowers the column, and the chest has to sink with it
        // without a frame being run.
        pillar.ApplyDamage(Hit(pillar.RemainHp / 2f));
        Assert.True(chest.Transform.Position.Y < top);
    }

    public void Dispose() => _world.Dispose();

    private static DamageInfo Hit(float damage) => new(damage, Vector3.Zero, 0f, 0f, false);

    /// <summary>
    /// Linear between the pillar's private height limits: 0 gives the lowest, 1 the highest, and
    /// 0.35 gives min + 0.35 * (max - min).
    /// </summary>
    private static float Height(EnemyPillar pillar, float f)
    {
        var max = Field(pillar, "_maxHeight");
        var min = Field(pillar, "_minHeight");
        return min + ((max - min) * f);
    }

    private static float Field(EnemyPillar pillar, string name) =>
        (float)typeof(EnemyPillar).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(pillar)!;

    private EnemyPillar Pillar(Vector3 position) => _world.Place<EnemyPillar>("Pillar", position);

    /// <summary>
    /// Makes the chest a child of the pillar. Both callers do this before SetFactor, after which
    /// they check whether the chest is shown.
    /// </summary>
    private FakeChest Chest(EnemyPillar pillar)
    {
        var obj = _world.World.CreateObject("Chest", pillar.SceneObject);
        return obj.AddComponent<FakeChest>();
    }
}
