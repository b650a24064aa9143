/*
 * Checks how JSON templates and content scenes become live objects, and how faulty content is
 * reported. Each test writes its files into a TempContent folder, opens a host on it and
 * instantiates by name, or loads a scene through ContentSceneSource. The nested Stats component
 * has one member for each kind of value to be read, from plain numbers to references inside the
 * template, and its OnCreated records what was already set by then.
 */
using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Scenes;

namespace Phalanx.Engine.Tests.Core;

public class TemplateTests
{
    /// <summary>
    /// Calm is the default value, so reading Angry shows that the name in the file was applied.
    /// </summary>
    public enum Mood
    {
        Calm,
        Angry,
    }

    public sealed class Stats : Component
    {
        /// <summary>
        /// The attribute opens a private field to content, where the key is speed, without the
        /// underscore. The initial 1 differs from the 4.5 in the file, so a skipped assignment
        /// would show.
        /// </summary>
        [Tunable]
        private float _speed = 1f;

        public float Speed => _speed;

        public int Health { get; set; }

        public Mood Mood { get; set; }

        public List<int> Drops { get; set; } = new();

        public Color Tint { get; set; }

        public Template? Projectile { get; set; }

        public Transform? Muzzle { get; set; }

        public Stats? Self { get; set; }

        public List<SceneObject> Parts { get; set; } = new();

        public string Seen { get; private set; } = string.Empty;

        /// <summary>
        /// Takes a snapshot at creation: Gun:30 is possible only if the muzzle reference and the
        /// health were both set before this callback. A missing muzzle leaves the part before the
        /// colon empty.
        /// </summary>
        protected internal override void OnCreated() => Seen = $"{Muzzle?.SceneObject.Name}:{Health}";
    }

    private const string Soldier = """
        {
          "name": "Soldier",
          "position": [1, 0, 2],
          "components": [
            { "type": "Stats", "speed": 4.5, "health": 30, "mood": "Angry", "drops": [1, 2], "tint": "#FF0000",
              "projectile": "Bullet", "muzzle": "@Body/Gun", "self": "@", "parts": ["@Body", "@Body/Gun"] },
            { "type": "MeshRenderer", "mesh": "Capsule", "materialId": "soldier" }
          ],
          "children": [
            { "name": "Body", "children": [ { "name": "Gun", "position": [0, 1, 0.5] } ] }
          ]
        }
        """;

    [Fact]
    public void InstancesCarryTheTemplatesComponentsFieldsAndReferences()
    {
        // Soldier names Bullet as its projectile, so that file has to exist too, even with nothing
        // in it.
        using var content = new TempContent().With("Soldier", Soldier).With("Bullet", """{ "components": [] }""");
        using var host = content.Host();
        var world = host.World;
        var parent = world.CreateObject("squad");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var a = world.Instantiate("Soldier", parent);
        var b = world.Instantiate("Soldier");

        Assert.Equal("Soldier", a.Name);
        Assert.Equal("Soldier", a.TemplateName);
        Assert.Equal(parent.Transform, a.Transform.Parent);
        // The template's position is local to the parent: 10 + 1 gives x 11, and z stays 2.
        Assert.Equal(new Vector3(11, 0, 2), a.Transform.Position);
        Assert.Null(b.Transform.Parent);
        var stats = a.RequireComponent<Stats>();
        Assert.Equal(4.5f, stats.Speed);
        Assert.Equal((30, Mood.Angry, Color.Red), (stats.Health, stats.Mood, stats.Tint));
        Assert.Equal("Bullet", stats.Projectile!.Name);
        Assert.Equal(a.Transform.Find("Body/Gun"), stats.Muzzle);
        Assert.Same(stats, stats.Self);
        Assert.Equal(new[] { "Body", "Gun" }, stats.Parts.Select(p => p.Name));
        Assert.Equal("Gun:30", stats.Seen);
        Assert.Equal(MeshKind.Capsule, a.RequireComponent<MeshRenderer>().Mesh);

        // Mutable values are copied per instance.
        stats.Drops.Add(3);
        // The list of b must still read 1, 2 after 3 was added to the list of a.
        Assert.Equal(new[] { 1, 2 }, b.RequireComponent<Stats>().Drops);
    }

    [Fact]
    public void NestedTemplatesAreAmendedByTheOuterDefinition()
    {
        using var content = new TempContent()
            .With("Soldier", Soldier)
            .With("Bullet", "{}")
            .With("Squad", """{ "children": [ { "template": "Soldier", "name": "Leader", "position": [5, 0, 0] } ] }""");
        using var host = content.Host();
        var squad = host.World.Instantiate("Squad");
        var leader = squad.Transform.Find("Leader")!.SceneObject;
        Assert.Equal("Soldier", leader.TemplateName);
        // The outer position replaces Soldier's own 1, 0, 2 rather than adding to it.
        Assert.Equal(new Vector3(5, 0, 0), leader.Transform.LocalPosition);
        Assert.Equal(leader.Transform.Find("Body/Gun"), leader.RequireComponent<Stats>().Muzzle);
    }

    /// <summary>
    /// Each row holds the JSON, the expected field path and a part of the message. An empty field
    /// stands for an error tied to no field, and an empty message part matches any text. The row
    /// that nests Loop relies on the test saving the JSON under that name, which makes the template
    /// contain itself.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { """{ "components": [ { "type": "Nope" } ] }""", "components[0].type", "unknown component type" },
        { """{ "components": [ { "type": "Stats", "healt": 3 } ] }""", "components[0].healt", "no settable member" },
        { """{ "components": [ { "type": "Stats", "health": "x" } ] }""", "components[0].health", "" },
        { """{ "components": [ { "type": "Stats", "muzzle": "@Nowhere" } ] }""", "components[0].muzzle", "no object at" },
        { """{ "children": [ { "nmae": "x" } ] }""", "children[0].nmae", "unknown key" },
        { """{ "layer": "Ghosts" }""", "layer", "unknown layer" },
        { """{ "position": [1, 2] }""", "position", "3D vector" },
        { """{ "children": [ { "template": "Loop" } ] }""", "", "refers to itself" },
        { """{ "components": [ }""", "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void BadTemplatesNameTheFileAndTheField(string json, string field, string problem)
    {
        using var content = new TempContent().With("Loop", json);
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => host.World.Instantiate("Loop"));
        Assert.Contains("content/Loop.json", e.Message);
        Assert.Equal(field, e.Field ?? string.Empty);
        Assert.Contains(problem, e.Message);
        // A failed instantiation must leave no half-built objects in the world.
        Assert.Equal(0, host.World.ObjectCount);
    }

    [Fact]
    public void ContentPathsMayNotLeaveTheContentFolder()
    {
        using var content = new TempContent();
        using var host = content.Host();
        // Covers both ways out of the folder: climbing with two dots, and a rooted path.
        Assert.Throws<ContentException>(() => host.World.Content.LoadTemplate("../secrets"));
        Assert.Throws<ContentException>(() => host.World.Content.LoadTemplate("/etc/passwd"));
    }

    [Fact]
    public void ContentScenesBuildTheirObjectsAsOneBatch()
    {
        using var content = new TempContent()
            .With("Soldier", Soldier)
            .With("Bullet", "{}")
            .With("scenes/Demo", """{ "objects": [ { "template": "Soldier" }, { "name": "Ground", "scale": [10, 1, 10] } ] }""");
        using var host = content.Host();
        host.World.Scenes.AddSource(new ContentSceneSource(host.World));
        var op = host.World.Scenes.Load("Demo", SceneLoadMode.Single);
        // The load runs during this step; a build failure would show up in op.Error, which is why
        // that is checked before the scene is used.
        host.Step();
        Assert.Null(op.Error);
        Assert.Equal(new[] { "Soldier", "Ground" }, op.Scene!.RootObjects.Select(o => o.Name));
        // The muzzle is resolved before OnCreated in a scene build too, just as with a direct
        // Instantiate.
        Assert.Equal("Gun:30", op.Scene.RootObjects[0].RequireComponent<Stats>().Seen);
    }
}
