/*
 * Checks how a world finds things: its options and services, components searched by class or
 * interface through the hierarchy, and transforms when an object changes parent. Each test builds
 * a small world in a headless host and queries it directly, stepping a frame only where a removal
 * has to take effect.
 */
using Phalanx.Engine.Hosting;

namespace Phalanx.Engine.Tests.Core;

public class LookupTests
{
    /// <summary>
    /// Lets the tests search by interface, which no component class can be matched to by name
    /// alone; only Marked carries it.
    /// </summary>
    private interface IMarker
    {
    }

    private sealed class Marked : Component, IMarker
    {
    }

    private sealed class Plain : Component
    {
    }

    [Fact]
    public void TheHeadlessHostKeepsEveryOptionButTheClock()
    {
        var options = new WorldOptions
        {
            Seed = 42,
            ErrorPolicy = ErrorPolicy.LogAndContinue,
            DataFolder = null,
            ComponentAssemblies = [typeof(LookupTests).Assembly],
        };

        using var host = new HeadlessHost(options);

        // The copy differs from the input in its clock alone, so one comparison covers the other
        // settings and fails if the host drops any of them.
        Assert.Equal(options with { Clock = host.Clock }, host.World.Options);
        Assert.Equal(42, host.World.Random.Seed);
    }

    [Fact]
    public void RemovingAServiceTakesOutOnlyThatOne()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var first = new object();
        var second = new object();
        world.SetService(first);
        world.SetService(second);

        // Both services are registered as object. Taking out the first must not disturb the
        // second, and taking out the second must not bring the first back.
        world.RemoveService(first);
        Assert.Same(second, world.GetService<object>());
        world.RemoveService(second);
        Assert.Null(world.GetService<object>());
    }

    [Fact]
    public void LookupsSearchSelfChildrenParentsAndTheWorldInAStableOrder()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var root = world.CreateObject("root");
        var a = world.CreateObject("a", root);
        var b = world.CreateObject("b", root);
        var deep = world.CreateObject("deep", a);
        var deepMark = deep.AddComponent<Marked>();
        var bMark = b.AddComponent<Marked>();
        root.AddComponent<Plain>();

        // The search goes depth first: deep, a grandchild under a, comes before b, though b is
        // nearer to the root.
        Assert.Same(deepMark, root.GetComponentInChildren<IMarker>());
        Assert.Equal(new IMarker[] { deepMark, bMark }, root.GetComponentsInChildren<IMarker>());
        // The parent search climbs two levels, from deep past a to the root. It does not look
        // downwards, so the root finds no marker.
        Assert.NotNull(deep.GetComponentInParent<Plain>());
        Assert.Null(root.GetComponentInParent<IMarker>());
        Assert.Equal(new[] { deepMark, bMark }, world.FindAll<Marked>());

        // Switching off a hides the mark on deep below it, although deep itself was not switched
        // off. Such marks are found only when inactive ones are asked for.
        a.SetActive(false);
        Assert.Same(bMark, root.GetComponentInChildren<IMarker>());
        Assert.Same(deepMark, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Equal(new[] { bMark }, world.FindAll<Marked>());
        Assert.Equal(2, world.FindAll<Marked>(includeInactive: true).Count);
    }

    [Fact]
    public void RemovedComponentsAndDestroyedObjectsLeaveTheLookups()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var obj = world.CreateObject("a");
        var marked = obj.AddComponent<Marked>();
        world.Destroy(marked);
        // Removal is deferred, so the lookup is checked after a step. The object outlives its
        // component.
        host.Step();
        Assert.Null(obj.GetComponent<Marked>());
        Assert.False(marked.Exists());
        Assert.True(obj.Exists());
        Assert.False(((object?)marked).ExistsObject());
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementByDefault()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var child = world.CreateObject("child");
        child.Transform.Position = new System.Numerics.Vector3(5, 0, 3);

        // The child's offset from the parent is (0, 0, 3). The parent's 90-degree turn about Y
        // points its own X axis along world -Z, so the same place is (-3, 0, 0) in local terms.
        child.Transform.SetParent(parent.Transform);
        AssertNear(new System.Numerics.Vector3(5, 0, 3), child.Transform.Position);
        AssertNear(new System.Numerics.Vector3(-3, 0, 0), child.Transform.LocalPosition);
        // Putting a parent under its own child would close a loop in the hierarchy, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    /// <summary>
    /// Compares within 0.0001, because rotating by a quaternion in floats does not give exact whole
    /// numbers.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
