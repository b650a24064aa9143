/*
 * Follows a chest from standing locked on a coin pillar, through the pillar's fall, to being taken
 * by a soldier. PillarWithChest builds the pair, Topple fells the pillar and Body puts a soldier
 * on the spot, whose contact is noticed when the world steps. The money comes in two parts, the
 * pillar's at the fall and the chest's when it is taken, and only then is all money reported as
 * collected. The pillar's events are static, hence the statics collection.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Levels.MapObjects;

[Collection(StaticsCollection.Name)]
public sealed class ChestTests
{
    /// <summary>
    /// Pillar, chest and soldier share this spot, so whether the chest is taken depends on its lock
    /// and not on distance.
    /// </summary>
    private static readonly Vector3 PillarSpot = new(0f, 0f, 5f);

    /// <summary>The game's coin pillar with 100 health paying 100 coins, carrying a chest of <paramref name="chestReward"/> coins.</summary>
    private static (EnemyPillar Pillar, MapObjectChest Chest) PillarWithChest(MapObjectsWorld w, double chestReward = 50d)
    {
        var pillarObject = w.World.Instantiate("Enemies/Pillar");
        pillarObject.Transform.Position = PillarSpot;
        var pillar = pillarObject.GetComponent<EnemyPillar>()!;
        // The chest has to be on the pillar before SetFactor runs, as that call shows or hides it
        // according to the reward.
        var chest = w.Place<MapObjectChest>("Chest", PillarSpot, pillarObject);
        pillar.SetFactor(1f, 100d, chestReward);
        pillar.Initialize(null, 100f, null);
        return (pillar, chest);
    }

    /// <summary>
    /// The damage of 100 equals the health given in PillarWithChest, so a single hit fells the
    /// pillar.
    /// </summary>
    private static void Topple(EnemyPillar pillar) => pillar.ApplyDamage(new DamageInfo(100f, Vector3.UnitZ, 0f, 0f, false));

    [Fact]
    public void ChestOnAStandingPillarCannotBeTaken()
    {
        using var w = new MapObjectsWorld();
        var (pillar, chest) = PillarWithChest(w);
        var taken = 0;
        chest.OnTaken += () => taken++;

        w.Body("Player", PillarSpot);
        w.Step(5);

        Assert.Same(pillar, chest.Pillar);
        // The lock works by switching the trigger's object off, so a soldier standing there raises
        // no contact.
        Assert.False(chest.TriggerObject!.SceneObject.ActiveSelf);
        Assert.Empty(w.Triggered);
        Assert.False(chest.IsOpen);
        Assert.Equal(0, taken);
    }

    [Fact]
    public void PillarsFallBurstsTheChestOpenAndItIsTakenOnceForItsCoins()
    {
        using var w = new MapObjectsWorld();
        var (pillar, chest) = PillarWithChest(w);
        var taken = 0;
        chest.OnTaken += () => taken++;
        var earned = new List<double>();
        var collected = 0;
        EnemyPillar.OnMoneyEarn += earned.Add;
        EnemyPillar.OnAllMoneyCollected += _ => collected++;
        w.Body("Player", PillarSpot);
        w.Step();

        Topple(pillar);
        Assert.Equal(new[] { 100d }, earned);
        // The pillar has paid its 100, but the chest's coins are still outstanding, so nothing
        // counts as collected yet.
        Assert.Equal(0, collected);
        Assert.True(chest.TriggerObject!.SceneObject.ActiveSelf);
        Assert.True(chest.Animator!.GetTrigger(MapObjectChest.EXPLOSION_TRIGGER));

        // The soldier already standing there is noticed at the next step; a second one a step later finds it gone.
        w.Step();
        w.Body("Player", PillarSpot + new Vector3(0.2f, 0f, 0f));
        w.Step(3);
        // A direct call skips the contact check; the chest must still refuse to pay twice.
        chest.Apply(w.Controller);

        Assert.Single(w.Triggered);
        Assert.True(chest.IsOpen);
        Assert.False(chest.SceneObject.ActiveSelf);
        Assert.Equal(1, taken);
        // 100 at the fall and 50 for the chest, each paid once, 150 in all.
        Assert.Equal(new[] { 100d, 50d }, earned);
        Assert.Equal(1, collected);
    }

    [Fact]
    public void BurstPlaysTheExplosionAndSettlesOpen()
    {
        using var w = new MapObjectsWorld();
        var (pillar, chest) = PillarWithChest(w);
        w.Step();
        Assert.Equal("Locked", chest.Animator!.CurrentStateName);

        Topple(pillar);
        w.Step(2);
        Assert.Equal("Explosion", chest.Animator.CurrentStateName);

        // No soldier is present, so the animation reaches Open by itself.
        w.Step(60);
        Assert.Equal("Open", chest.Animator.CurrentStateName);
    }

    [Fact]
    public void ChestWithoutAPillarCanBeTakenAtOnce()
    {
        using var w = new MapObjectsWorld();
        var chest = w.Place<MapObjectChest>("Chest", PillarSpot);
        var taken = 0;
        chest.OnTaken += () => taken++;

        w.Body("Player", PillarSpot);
        w.Step(2);

        Assert.Null(chest.Pillar);
        Assert.True(chest.IsOpen);
        Assert.Equal(1, taken);
    }

    [Fact]
    public void ChestShownByItsPillarIsLockedUntilThePillarFalls()
    {
        // A pillar without a chest reward hides its chest; given one later, it shows it again.
        using var w = new MapObjectsWorld();
        // A reward of zero hides the whole chest object, not just its trigger.
        var (pillar, chest) = PillarWithChest(w, chestReward: 0d);
        Assert.False(chest.SceneObject.ActiveSelf);
        w.Step();

        pillar.SetFactor(1f, 100d, 40d);
        Assert.True(chest.SceneObject.ActiveSelf);
        w.Body("Player", PillarSpot);
        w.Step(3);
        // Being visible does not unlock it: the soldier stood there for three steps without
        // effect.
        Assert.False(chest.IsOpen);

        Topple(pillar);
        // The same soldier is still on the spot, so the fall alone is enough for the chest to be
        // taken.
        w.Step(2);
        Assert.True(chest.IsOpen);
    }
}
