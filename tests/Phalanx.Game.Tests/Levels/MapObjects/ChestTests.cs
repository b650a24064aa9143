using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Levels.MapObjects;

[Collection(StaticsCollection.Name)]
public sealed class ChestTests
{
    private static readonly Vector3 PillarSpot = new(0f, 0f, 5f);

    private static (FakePillar Pillar, MapObjectChest Chest) PillarWithChest(MapObjectsWorld w)
    {
        var pillarObject = w.World.CreateObject("Pillar");
        pillarObject.Transform.Position = PillarSpot;
        var pillar = pillarObject.AddComponent<FakePillar>();
        var chest = w.Place<MapObjectChest>("Chest", PillarSpot, pillarObject);
        return (pillar, chest);
    }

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
        Assert.False(chest.TriggerObject!.SceneObject.ActiveSelf);
        Assert.Empty(w.Triggered);
        Assert.False(chest.IsOpen);
        Assert.Equal(0, taken);
    }

    [Fact]
    public void PillarsFallBurstsTheChestOpenAndItIsTakenOnce()
    {
        using var w = new MapObjectsWorld();
        var (pillar, chest) = PillarWithChest(w);
        var taken = 0;
        chest.OnTaken += () => taken++;
        w.Body("Player", PillarSpot);
        w.Step();

        pillar.ApplyDamage(new DamageInfo(100f, Vector3.UnitZ, 0f, 0f, false));
        Assert.True(chest.TriggerObject!.SceneObject.ActiveSelf);
        Assert.True(chest.Animator!.GetTrigger(MapObjectChest.EXPLOSION_TRIGGER));

        // The soldier already standing there is noticed at the next step; a second one a step later finds it gone.
        w.Step();
        w.Body("Player", PillarSpot + new Vector3(0.2f, 0f, 0f));
        w.Step(3);
        chest.Apply(w.Controller);

        Assert.Single(w.Triggered);
        Assert.True(chest.IsOpen);
        Assert.False(chest.SceneObject.ActiveSelf);
        Assert.Equal(1, taken);
    }

    [Fact]
    public void BurstPlaysTheExplosionAndSettlesOpen()
    {
        using var w = new MapObjectsWorld();
        var (pillar, chest) = PillarWithChest(w);
        w.Step();
        Assert.Equal("Locked", chest.Animator!.CurrentStateName);

        pillar.ApplyDamage(new DamageInfo(100f, Vector3.UnitZ, 0f, 0f, false));
        w.Step(2);
        Assert.Equal("Explosion", chest.Animator.CurrentStateName);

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
    public void HiddenChestShownLaterIsLockedByItsPillar()
    {
        // The pillar shows its chest only when it carries a chest reward, after the scene was built.
        using var w = new MapObjectsWorld();
        var (pillar, chest) = PillarWithChest(w);
        chest.SceneObject.SetActive(false);
        w.Step();

        chest.SceneObject.SetActive(true);
        w.Body("Player", PillarSpot);
        w.Step(3);
        Assert.False(chest.IsOpen);

        pillar.ApplyDamage(new DamageInfo(100f, Vector3.UnitZ, 0f, 0f, false));
        w.Step(2);
        Assert.True(chest.IsOpen);
    }
}
