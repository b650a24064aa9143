/*
 * Builds each map-object template by name in the shipped game's host and checks its component
 * kind, its trigger collider, the layer it sits on and the layers it may meet. One theory runs for
 * the six templates, and each case has its own data folder and host.
 */
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Levels.MapObjects;

/// <summary>
/// Tests of one xUnit collection run one after another, which the shared GameStatics need.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class MapObjectTemplatesTests
{
    [Theory]
    [InlineData("AddCharacter", typeof(MapObjectAddCharacter))]
    [InlineData("MergeCharacters", typeof(MapObjectMergeCharacters))]
    [InlineData("Teleport", typeof(MapObjectTeleport))]
    [InlineData("Chest", typeof(MapObjectChest))]
    [InlineData("Bunker", typeof(MapObjectBunker))]
    [InlineData("BossFight", typeof(MapObjectBossFight))]
    public void EachTemplateBuildsInTheGamesWorldWithItsVolumeOnTheMapObjectLayer(string template, Type kind)
    {
        using var data = new TempFolder();
        using var host = ShippedGame.Host(data.Path, seed: 1);
        try
        {
            var obj = host.World.Instantiate($"MapObjects/{template}");
            host.Step();

            var mapObject = obj.GetComponent<MapObjectBase>()!;
            Assert.IsType(kind, mapObject);
            var trigger = mapObject.TriggerObject!;
            var volume = trigger.SceneObject.GetComponent<Collider>()!;
            Assert.True(volume.IsTrigger);
            Assert.Equal(MapObjectLayers.MAP_OBJECT, host.World.Layers.LayerToName(trigger.SceneObject.Layer));
            Assert.Equal(new[] { "Player" }, trigger.TriggerLayers);

            var matrix = host.World.GetService<PhysicsWorld>()!.Matrix;
            // Walks the whole matrix row, so a missing Player pair fails as well as an extra pair
            // with another layer.
            for (var layer = 0; layer < LayerTable.Count; layer++)
            {
                Assert.Equal(host.World.Layers.LayerToName(layer) == "Player", matrix.Collides(trigger.SceneObject.Layer, layer));
            }
        }
        finally
        {
            // Runs on a failed check too, and before the host and then the folder are disposed.
            GameStatics.ResetAll();
        }
    }
}
