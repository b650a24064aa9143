/*
 * Runs pick-ups and merge orbs in the squad's world and checks what they do to the squad and that
 * an object is taken once, however many bodies touch it. Each test builds its own MapObjectsWorld
 * and places a template, then either steers the squad into it with RunForward or puts it where
 * bodies overlap it from the first step. Results are read from the Triggered list, the
 * controller's Characters and the object's own state.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Levels.MapObjects;

[Collection(StaticsCollection.Name)]
public sealed class PickUpTests
{
    /// <summary>
    /// Lies on the +z line along which RunForward steers the squad.
    /// </summary>
    private static readonly Vector3 PickUpSpot = new(0f, 0f, 6f);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SquadRunningIntoAPickUpGetsItsCountOfTierOneSoldiersWhereItStands(int count)
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(1);
        var pickUp = w.Place<MapObjectAddCharacter>("AddCharacter", PickUpSpot);
        pickUp.Count = count;
        var sign = pickUp.GetComponent<PickUpCountSign>()!;

        w.RunForward(() => pickUp.IsTaken);

        Assert.Equal(1 + count, w.Controller.Characters.Count);
        // The first character is the one StartSquad made; the rest came from the pick-up.
        var added = w.Controller.Characters.Skip(1).ToList();
        Assert.All(added, c =>
        {
            Assert.Equal(1, c.Tier);
            Assert.False(c.IsDefault);
            // RunForward returns in the very frame the pick-up is taken, so the new soldiers have
            // had no further steps to walk off to their slots.
            Assert.True(Vector3.Distance(PickUpSpot, c.Transform.Position) < 0.05f, $"created at {c.Transform.Position}");
        });
        Assert.Equal(count, sign.Marks.Count);
        // For a count of 1 the plus and the digit take 2 + 2 bars, so 8 are expected in all.
        Assert.Equal(SegmentDigits.Plus(count).Count * 2, sign.DigitBars.Count); // both faces of the turning sign

        // Hidden at once, removed at the end of the frame.
        Assert.False(pickUp.SceneObject.ActiveSelf);
        w.Step();
        Assert.True(pickUp.SceneObject.IsDestroyed);
        Assert.Single(w.Triggered);
    }

    [Fact]
    public void SoldiersFromAPickUpCompleteAGroupAndMerge()
    {
        using var w = new MapObjectsWorld();
        // Three of a tier merge into one: the starting soldier and the two picked up make exactly
        // one group, leaving no tier 1 and a single tier 2.
        w.Squad.Use(SquadWorld.Rings((6, 1.5f), (12, 3f)), countToMerge: 3);
        w.StartSquad(1);
        var pickUp = w.Place<MapObjectAddCharacter>("AddCharacter", PickUpSpot);
        pickUp.Count = 2;

        w.RunForward(() => pickUp.IsTaken);
        w.Step(60);

        Assert.Equal(0, w.Squad.Count(1));
        Assert.Equal(1, w.Squad.Count(2));
    }

    [Fact]
    public void TwoSoldiersEnteringInTheSameStepTakeThePickUpOnce()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(3);

        // Between the centre soldier and the first ring slot (1.2 ahead): both touch it in the first step.
        var spot = w.Controller.Transform.Position + new Vector3(0f, 0f, 0.6f);
        var pickUp = w.Place<MapObjectAddCharacter>("AddCharacter", spot);
        pickUp.Count = 1;
        var trigger = pickUp.TriggerObject!.GetComponent<Collider>()!;
        // These two checks prove the setup: unless both soldiers touch the trigger, a single entry
        // would say nothing about taking it twice.
        Assert.True(trigger.Overlaps(w.Controller.Characters[0].GetComponent<Collider>()!));
        Assert.True(trigger.Overlaps(w.Controller.Characters[1].GetComponent<Collider>()!));

        w.Step();

        Assert.Single(w.Triggered);
        // Three soldiers and one from the pick-up; a second take would make five.
        Assert.Equal(4, w.Controller.Characters.Count);
    }

    [Fact]
    public void WithoutASquadControllerTwoBodiesInOneStepAnnounceThePickUpOnce()
    {
        using var w = new MapObjectsWorld();
        // With the squad object inactive, nobody can receive soldiers, yet the pick-up must still
        // count as taken by the first body and ignore the second.
        w.Squad.SquadObject.SetActive(false);
        var pickUp = w.Place<MapObjectAddCharacter>("AddCharacter", PickUpSpot);
        w.Body("Player", PickUpSpot);
        w.Body("Player", PickUpSpot + new Vector3(0.3f, 0f, 0f));

        w.Step();

        Assert.Single(w.Triggered);
        w.Step();
        Assert.True(pickUp.SceneObject.IsDestroyed);
    }

    [Fact]
    public void MergeOrbVanishesOnceAndAddsNothing()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(3);
        var orb = w.Place<MapObjectMergeCharacters>("MergeCharacters", w.Controller.Transform.Position + new Vector3(0f, 0f, 0.6f));

        w.Step();
        // The step before has already taken the orb, so this direct call must neither announce it
        // again nor change the squad.
        orb.Apply(w.Controller);
        w.Step();

        Assert.Single(w.Triggered);
        Assert.True(orb.IsTaken);
        Assert.True(orb.SceneObject.IsDestroyed);
        Assert.Equal(3, w.Controller.Characters.Count);
    }

    /// <summary>
    /// With the last value false, the collision matrix still keeps the body's layer apart from the
    /// map object; with true, that barrier is opened for the pair.
    /// </summary>
    [Theory]
    [InlineData("AddCharacter", "Enemy", false)]
    [InlineData("MergeCharacters", "Enemy", false)]
    [InlineData("Teleport", "Enemy", false)]
    [InlineData("AddCharacter", "Enemy", true)]
    [InlineData("Teleport", "Enemy", true)]
    [InlineData("Teleport", "Default", true)]
    public void BodiesThatAreNotSoldiersDoNotFireMapObjects(string template, string layer, bool matrixLetsThemMeet)
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(1);
        var physics = w.World.GetService<PhysicsWorld>()!;
        if (matrixLetsThemMeet)
        {
            // A scene whose matrix was left open still keeps them out: the trigger object checks the layer itself.
            physics.Matrix.SetCollides(MapObjectLayers.MAP_OBJECT, layer, true);
        }

        var mapObject = w.Place<MapObjectBase>(template, PickUpSpot);
        w.Body(layer, PickUpSpot);
        w.Step(5);

        Assert.Empty(w.Triggered);
        Assert.Equal(0, w.ForceCompleted);
        Assert.False(mapObject.SceneObject.IsDestroyed);
        Assert.Single(w.Controller.Characters);

        // The same object still answers the squad.
        w.Body("Player", PickUpSpot);
        // This shows that the silence before came from the body's layer and not from a trigger
        // that never fires.
        w.Step();
        Assert.Single(w.Triggered);
    }
}
