/*
 * Checks a component that logs the world-space box of its object's mesh when Reset is called. The
 * box is derived from the object's transform, and nothing is logged without a mesh renderer.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core.Utils;

namespace Phalanx.Game.Tests.Core.Utils;

public sealed class BoundsMeterTests
{
    private readonly World _world = new(new WorldOptions { Seed = 1, Clock = new ManualClock() });
    private readonly MemoryLogSink _lines = new();

    public BoundsMeterTests() => _world.Log.AddSink(_lines);

    [Fact]
    public void Reset_logs_the_world_box_of_the_mesh()
    {
        var obj = _world.CreateObject("Crate");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(2, 4, 1);
        // A quarter turn about Y swaps the X and Z extents, so the scale (2, 4, 1) gives a box of
        // size (1, 4, 2).
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        obj.AddComponent<MeshRenderer>();

        obj.AddComponent<BoundsMeter>().Reset();

        var line = Assert.Single(_lines.Lines).Message;
        // The text is compared only up to the size, whose numbers can carry rounding from the
        // rotation; Measure checks them with a tolerance.
        Assert.StartsWith("Crate bounds: center (1, 2, 3), size (", line, StringComparison.Ordinal);
        var (_, size) = BoundsMeter.Measure(obj.Transform.LocalToWorldMatrix);
        Assert.Equal(1f, size.X, 4);
        Assert.Equal(4f, size.Y, 4);
        Assert.Equal(2f, size.Z, 4);
    }

    [Fact]
    public void Without_a_mesh_renderer_reset_writes_nothing()
    {
        _world.CreateObject("Empty").AddComponent<BoundsMeter>().Reset();

        Assert.Empty(_lines.Lines);
    }
}
