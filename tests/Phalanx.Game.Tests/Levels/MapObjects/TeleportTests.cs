/*
 * Checks that the teleport pad completes the level once even when several soldiers enter it. One
 * test walks a squad onto the pad, the other places the pad among the soldiers.
 */
using System.Numerics;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Levels.MapObjects;

[Collection(StaticsCollection.Name)]
public sealed class TeleportTests
{
    [Fact]
    public void SquadReachingThePadWinsTheLevelOnceAndStops()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(4);
        var teleport = w.Place<MapObjectTeleport>("Teleport", new Vector3(0f, 0f, 8f));

        w.RunForward(() => w.ForceCompleted > 0);

        // The rest of the squad walks on to its slots over the pad; the level is still won once.
        w.Step(60);
        // A further call on the activated pad must not complete the level again.
        teleport.Apply(w.Controller);

        Assert.Equal(1, w.ForceCompleted);
        Assert.True(teleport.IsActivated);
        Assert.False(w.Controller.IsActive);
    }

    [Fact]
    public void SeveralSoldiersStepOnInOneStepAndTheLevelIsWonOnce()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(3);
        w.Place<MapObjectTeleport>("Teleport", w.Controller.Transform.Position + new Vector3(0f, 0f, 0.6f));

        w.Step(3);

        // The pad announces repeated entries, so at least two are required here; with one, the
        // single win would prove nothing.
        Assert.True(w.Triggered.Count >= 2, $"{w.Triggered.Count} entries");
        Assert.Equal(1, w.ForceCompleted);
    }
}
