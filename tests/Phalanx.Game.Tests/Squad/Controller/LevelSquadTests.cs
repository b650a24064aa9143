/*
 * Loads a level and checks how the squad arrives in it: exactly one PlayerController, in the
 * level's scene, at the SquadStart object and tied to the level's CameraController.
 */
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Squad.Controller;

[Collection(StaticsCollection.Name)]
public sealed class LevelSquadTests
{
    [Fact]
    public void ALevelSceneHasTheSquadOnItsStartTileMovingTheLevelCamera()
    {
        using var world = new LevelsWorld();
        world.LoadNow("Level_01");

        var squad = Assert.Single(world.World.FindAll<PlayerController>());
        var start = world.World.Scenes.ActiveScene!.RootObjects.Single(o => o.Name == "SquadStart");
        Assert.Equal(start.Transform.Position, squad.Transform.Position);
        Assert.Same(world.World.FindFirst<CameraController>(), squad.CameraController);
        Assert.Same(world.World.Scenes.ActiveScene, squad.SceneObject.Scene);
        // Zero because no soldiers have joined yet; the call also proves that the camera was given
        // its counter.
        Assert.Equal(0, squad.CameraController!.SquadCountProvider!());
    }
}
