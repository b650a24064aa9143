using Phalanx.Engine.Content;

namespace Phalanx.Engine.Tests.Core;

/// <summary>Each instance of a template owns its mutable values, however they are produced for it.</summary>
public class TemplateValueCopyTests
{
    public sealed class Wave
    {
        public string Name { get; set; } = string.Empty;

        public List<int> Sizes { get; set; } = new();

        public Curve? Pace { get; set; }
    }

    /// <summary>Two members that start as one list; content that names neither keeps them one list.</summary>
    public sealed class Linked
    {
        public Linked() => Second = First;

        public List<int> First { get; set; } = new() { 7 };

        public List<int> Second { get; set; }
    }

    public sealed class Spawner : Component
    {
        public List<Wave> Waves { get; set; } = new();

        public int[] Order { get; set; } = Array.Empty<int>();

        public Curve? Ramp { get; set; }

        public Dictionary<string, int> Limits { get; set; } = new();

        public Linked? Pair { get; set; }
    }

    private const string Template = """
        {
          "components": [
            {
              "type": "Spawner",
              "waves": [ { "name": "first", "sizes": [3, 4], "pace": { "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 3 } ] } } ],
              "order": [2, 1],
              "ramp": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 10 } ] },
              "limits": { "melee": 5 },
              "pair": { }
            }
          ]
        }
        """;

    [Fact]
    public void InstancesNeverShareMutableValuesAndSeeTheFilesValues()
    {
        using var content = new TempContent().With("Spawner", Template);
        using var host = content.Host();
        var world = host.World;
        var a = world.Instantiate("Spawner").RequireComponent<Spawner>();

        // Change everything the first instance owns, at every depth.
        a.Waves[0].Sizes.Add(99);
        a.Waves[0].Name = "changed";
        a.Waves[0].Pace!.Keys[1].Value = -1f;
        a.Waves[0].Pace!.Invalidate();
        a.Waves.Add(new Wave());
        a.Order[0] = 42;
        a.Ramp!.Keys.Clear();
        a.Limits["melee"] = 0;
        a.Pair!.First.Add(8);

        var b = world.Instantiate("Spawner").RequireComponent<Spawner>();
        Assert.NotSame(a.Waves, b.Waves);
        Assert.NotSame(a.Waves[0], b.Waves[0]);
        var wave = Assert.Single(b.Waves);
        Assert.Equal("first", wave.Name);
        Assert.Equal(new[] { 3, 4 }, wave.Sizes);
        Assert.Equal(2f, wave.Pace!.Evaluate(0.5f), 3);
        Assert.Equal(new[] { 2, 1 }, b.Order);
        Assert.Equal(5f, b.Ramp!.Evaluate(0.5f), 3);
        Assert.Equal(5, b.Limits["melee"]);
        Assert.Equal(new[] { 7 }, b.Pair!.First);

        // Plain data such as these is copied from the value read at load rather than read again.
        Assert.NotNull(ContentCopier.For(b.Waves));
        Assert.NotNull(ContentCopier.For(b.Order));
        Assert.Null(ContentCopier.For(b.Limits));
    }

    [Fact]
    public void ValuesWhoseMembersShareAnObjectKeepItSharedWithinEachInstance()
    {
        using var content = new TempContent().With("Spawner", Template);
        using var host = content.Host();
        var a = host.World.Instantiate("Spawner").RequireComponent<Spawner>();
        var b = host.World.Instantiate("Spawner").RequireComponent<Spawner>();

        // A member-by-member copy would split the two members; such a value is read afresh for each instance.
        Assert.Same(a.Pair!.First, a.Pair.Second);
        Assert.Same(b.Pair!.First, b.Pair.Second);
        Assert.NotSame(a.Pair.First, b.Pair.First);
    }

    [Fact]
    public void SettersCompiledForOftenBuiltTemplatesSetTheSameValues()
    {
        using var content = new TempContent().With("Spawner", Template);
        using var host = content.Host();

        // Past the first builds the members are set through compiled setters instead of reflection.
        Spawner? last = null;
        for (var i = 0; i < 40; i++)
        {
            last = host.World.Instantiate("Spawner").RequireComponent<Spawner>();
        }

        Assert.Equal(new[] { 2, 1 }, last!.Order);
        Assert.Equal("first", Assert.Single(last.Waves).Name);
        Assert.Equal(5, last.Limits["melee"]);
    }
}
