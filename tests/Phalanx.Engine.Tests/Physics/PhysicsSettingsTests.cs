/*
 * Checks that physics settings reach the world they are installed in, both from a content file and
 * set in code. The constructor writes a small content folder to the temp directory, the loading
 * test reads it back through a world's content root, and Dispose deletes it. The other tests set
 * the ground height and an invalid cell size directly.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class PhysicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each its own folder and
    /// parallel runs don't collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "phalanx-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsSettingsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Settings"));
        File.WriteAllText(Path.Combine(_root, "content.json"), "{}");
        File.WriteAllText(
            Path.Combine(_root, "Settings", "Physics.json"),
            """{ "cellSize": 6, "gravity": [0, -20, 0], "groundHeight": 1, "ignoredLayerPairs": [["Bullet", "Bullet"], ["Bullet", "Pickup"]] }""");
    }

    [Fact]
    public void Settings_load_from_content_and_shape_the_world_they_are_installed_in()
    {
        using var world = new World(new WorldOptions { Seed = 1, ContentRoot = _root });
        // The settings file refers to layers by name, so the names are defined before the settings
        // are installed.
        world.Layers.Define(8, "Bullet");
        world.Layers.Define(9, "Pickup");
        var settings = world.Content.LoadSettings<PhysicsSettings>("Settings/Physics");

        var physics = PhysicsWorld.Install(world, settings);

        // Installing again without settings returns the existing physics world and leaves the
        // loaded values in place, as the checks below show.
        Assert.Same(physics, PhysicsWorld.Install(world));
        Assert.Equal(6f, physics.Settings.CellSize);
        Assert.Equal(new Vector3(0f, -20f, 0f), physics.Gravity);
        Assert.False(physics.Matrix.Collides("Bullet", "Bullet"));
        // The file lists this pair as Bullet, Pickup; asking in the other order must give the same
        // answer.
        Assert.False(physics.Matrix.Collides("Pickup", "Bullet"));
        Assert.True(physics.Matrix.Collides("Bullet", "Default"));
        // Bullet ignores itself (bit 8) and Pickup (bit 9), so its mask has all bits but those
        // two.
        Assert.Equal(~(1 << 8 | 1 << 9), physics.Matrix.MaskOf(8));
    }

    [Fact]
    public void A_body_rests_on_the_configured_ground_height()
    {
        using var scene = new PhysicsScene(new PhysicsSettings { GroundHeight = 1f });
        var obj = scene.Place("Crate", new Vector3(0f, 4f, 0f), logged: false);
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        var body = obj.AddComponent<PhysicsBody>();

        Assert.InRange(scene.Host.RunUntil(() => body.IsAtRest, 600), 1, 600);
        // Ground at 1 plus half the box height, 0.5 / 2 = 0.25.
        Assert.Equal(1.25f, obj.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_cell_size_that_is_not_a_positive_number_is_refused()
    {
        using var world = new World(new WorldOptions { Seed = 1 });

        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.Install(world, new PhysicsSettings { CellSize = 0f }));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
