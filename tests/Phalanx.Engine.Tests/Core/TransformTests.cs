/*
 * Checks that world positions, rotations, scales and matrices derived from a transform's parents
 * stay right after moves, reparenting and destruction, whether or not anyone read them in between.
 * Several tests start from Chain, which nests three objects, and then mix writes on the root with
 * reads further down, since a read in between decides which derived values are up to date when the
 * next write comes. The collider tests ask the same of physics queries, which must see a move
 * before another step runs. Vectors are compared exactly where whole numbers are added or scaled,
 * and through AssertNear where turns bring rounding.
 */
using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;
using Phalanx.Engine.Tests.Physics;
using Xunit;

namespace Phalanx.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Home and Away lie 9 units apart, far more than the 0.5 collider radius plus the 0.1 query
    /// radius, so a query at one place cannot pick up a sphere at the other.
    /// </summary>
    private static readonly Vector3 Home = new(1, 0, 0);
    private static readonly Vector3 Away = new(10, 0, 0);
    /// <summary>
    /// Points along y while Home and Away differ along x, so a missed parent move and a missed
    /// local offset show up on different axes.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 2, 0);

    /// <summary>A root with a child and a grandchild, each one step further up.</summary>
    private static (Transform Root, Transform Child, Transform Grandchild) Chain(World world)
    {
        // With no turn or scale set, the world positions come out as (1, 0, 0), (1, 2, 0) and (1,
        // 4, 0).
        var root = world.CreateObject("Root");
        var child = world.CreateObject("Child", root);
        var grandchild = world.CreateObject("Grandchild", child);
        root.Transform.Position = Home;
        child.Transform.LocalPosition = Offset;
        grandchild.Transform.LocalPosition = Offset;
        return (root.Transform, child.Transform, grandchild.Transform);
    }

    /// <summary>
    /// The two cases differ in whether the descendants are brought up to date at Away or skip that
    /// position altogether; both must end at the same place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_descendant_read_between_moves_follows_the_parent_away_and_back(bool readWhileAway)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var (root, child, grandchild) = Chain(host.World);
        Assert.Equal(Home + (2 * Offset), grandchild.Position);
        // Taken after the grandchild's position was read, so the later difference comes from the
        // moves and not from a first calculation.
        var childVersion = child.Version;

        root.Position = Away;
        if (readWhileAway)
        {
            Assert.Equal(Away + Offset, child.Position);
            Assert.Equal(Away + (2 * Offset), grandchild.Position);
        }

        root.Position = Home;
        Assert.Equal(Home + Offset, child.Position);
        Assert.Equal(Home + (2 * Offset), grandchild.Position);
        // The child is back exactly where it began, yet its version must differ: whoever compares
        // versions to spot movement would otherwise miss the trip.
        Assert.NotEqual(childVersion, child.Version);
    }

    [Fact]
    public void A_parent_moved_twice_while_its_child_is_stale_still_moves_the_child()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var (root, child, grandchild) = Chain(host.World);
        _ = grandchild.Position;

        // The child reads the root fresh, then the root moves on twice before anyone reads again.
        root.Position = Away;
        // Reading the root alone brings it up to date while the child and grandchild still hold
        // values from Home. The next two writes therefore meet a fresh parent above stale
        // children, and must not take that as a sign that the children are fresh too.
        _ = root.Position;
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        root.LocalScale = new Vector3(2, 2, 2);

        // The offset (0, 2, 0) is doubled to (0, 4, 0) and a quarter turn about z takes it to (-4,
        // 0, 0). The grandchild's two offsets add up to (0, 4, 0) before scaling, hence -8.
        AssertNear(Away + new Vector3(-4, 0, 0), child.Position);
        AssertNear(Away + new Vector3(-8, 0, 0), grandchild.Position);
        AssertNear(new Vector3(2, 2, 2), grandchild.LossyScale);
        // Right is the local x axis, which the root's quarter turn about z carries onto y.
        AssertNear(Vector3.UnitY, grandchild.Right);
    }

    /// <summary>
    /// Rotation is asked for directly only at the start and the end; in between only the matrix and
    /// the position are read. Bringing those up to date must not make an outdated rotation pass for
    /// a current one.
    /// </summary>
    [Fact]
    public void World_rotation_follows_turns_read_through_the_matrix_alone_in_between()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var (root, child, grandchild) = Chain(host.World);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        child.LocalRotation = quarter;
        // Forward is local +z, and a quarter turn about y takes it to +x.
        AssertNear(Vector3.UnitX, grandchild.Forward);

        root.LocalRotation = quarter;
        _ = grandchild.LocalToWorldMatrix;
        root.LocalRotation = quarter * quarter;
        _ = grandchild.Position;

        // Half a turn on the root and a quarter on the child: forward ends up at -x.
        AssertNear(-Vector3.UnitX, grandchild.Forward);
        AssertNear(-Vector3.UnitX, grandchild.TransformDirection(Vector3.UnitZ));
        // Three quarter turns in total carry local x through -z and -x to +z.
        AssertNear(Vector3.UnitZ, child.Right);
    }

    [Fact]
    public void Writing_the_value_a_transform_holds_keeps_its_version_and_a_new_value_bumps_it()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var (root, child, _) = Chain(host.World);
        // Brings the child up to date first, so that the versions recorded next belong to a
        // settled state.
        _ = child.Position;
        var rootVersion = root.Version;
        var childVersion = child.Version;

        // The setters have to compare the new value with the held one; if they bumped the version
        // on each write, idle assignments would look like movement to whoever watches the version.
        root.LocalPosition = root.LocalPosition;
        root.LocalRotation = root.LocalRotation;
        root.LocalScale = root.LocalScale;
        Assert.Equal(rootVersion, root.Version);
        Assert.Equal(childVersion, child.Version);

        root.LocalScale = new Vector3(1, 3, 1);
        // The version is asked for before any position is read, so a change on the parent has to
        // show in the child's version without the help of a position read.
        Assert.NotEqual(childVersion, child.Version);
        // The root's y scale of 3 stretches the child's offset from 2 to 6, giving (1, 6, 0).
        Assert.Equal(Home + (3 * Offset), child.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_below_a_moving_parent_is_found_where_the_parent_left_it(bool queryWhileAway)
    {
        using var scene = new PhysicsScene();
        var parent = scene.Place("Parent", Home, logged: false);
        var holder = scene.World.CreateObject("Holder", parent);
        holder.Transform.LocalPosition = Offset;
        var sphere = holder.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var results = new List<Collider>();
        // This step comes before the first query; the queries after the coming moves run without
        // another step, so they depend on the move itself reaching the collider.
        scene.Step();
        Assert.Equal(1, scene.Physics.OverlapSphere(Home + Offset, 0.1f, PhysicsWorld.AllLayers, results));

        parent.Transform.Position = Away;
        if (queryWhileAway)
        {
            Assert.Equal(1, scene.Physics.OverlapSphere(Away + Offset, 0.1f, PhysicsWorld.AllLayers, results));
            Assert.Equal(0, scene.Physics.OverlapSphere(Home + Offset, 0.1f, PhysicsWorld.AllLayers, results));
        }

        // Ends where it started after two more changes, again with no step. A query that trusted
        // an entry left over from Away would fail one of the next two checks.
        parent.Transform.Position = Home;
        parent.Transform.Position = Away;
        parent.Transform.Position = Home;
        Assert.Equal(1, scene.Physics.OverlapSphere(Home + Offset, 0.1f, PhysicsWorld.AllLayers, results));
        Assert.Equal(0, scene.Physics.OverlapSphere(Away + Offset, 0.1f, PhysicsWorld.AllLayers, results));

        parent.Transform.Position = Away;
        // Goes through a step this time, to show that the stepped path also picks up the last
        // move.
        scene.Step();
        Assert.Equal(1, scene.Physics.OverlapSphere(Away + Offset, 0.1f, PhysicsWorld.AllLayers, results));
        Assert.Same(sphere, results[0]);
    }

    /// <summary>
    /// The cases take out the first, a middle and the last child, then three in mixed order, so
    /// that the mending is tried at both ends of the chain and next to earlier gaps.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 0, 3, 1 })]
    public void Colliders_on_the_children_left_after_some_leave_follow_their_parent(int[] leaving)
    {
        // Taking a child out mends the sibling chain around it; moves reach the colliders below through it.
        using var scene = new PhysicsScene();
        var parent = scene.Place("Parent", Home, logged: false);
        var other = scene.Place("Other", Away, logged: false);
        var kids = Enumerable.Range(0, 5).Select(i =>
        {
            var kid = scene.World.CreateObject($"K{i}", parent);
            // Spheres of radius 0.5 stand 2 apart along z, so a 0.1 query at one centre meets just
            // that child's sphere.
            kid.Transform.LocalPosition = new Vector3(0, 0, 2 * i);
            kid.AddComponent<SphereCollider>().Radius = 0.5f;
            return kid;
        }).ToList();
        var results = new List<Collider>();
        scene.Step();

        foreach (var i in leaving)
        {
            // Keeping the local position means a child that leaves holds on to its z offset, which
            // the expected position below relies on.
            kids[i].Transform.SetParent(other.Transform, worldPositionStays: false);
        }

        var moved = new Vector3(0, 10, 0);
        parent.Transform.Position = moved;
        other.Transform.Position = Away + moved;
        for (var i = 0; i < kids.Count; i++)
        {
            // Parent ends at (0, 10, 0) and the other one at (10, 10, 0). With child 3 leaving,
            // for example, it is expected at (10, 10, 6), while child 2, if it stays, is expected
            // at (0, 10, 4).
            var expected = (leaving.Contains(i) ? Away : Vector3.Zero) + moved + new Vector3(0, 0, 2 * i);
            Assert.Equal(1, scene.Physics.OverlapSphere(expected, 0.1f, PhysicsWorld.AllLayers, results));
            Assert.Same(kids[i].GetComponent<SphereCollider>(), results[0]);
        }
    }

    [Fact]
    public void A_collider_moved_to_another_parent_follows_the_new_parent_only()
    {
        // Moves tell only the colliders below the moved transform, found through counts kept up the chain;
        // reparenting and switching a collider off must keep those counts right.
        using var scene = new PhysicsScene();
        var first = scene.Place("First", Home, logged: false);
        var second = scene.Place("Second", Away, logged: false);
        var holder = scene.World.CreateObject("Holder", first);
        holder.Transform.LocalPosition = Offset;
        var sphere = holder.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var results = new List<Collider>();
        scene.Step();

        holder.Transform.SetParent(second.Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = Offset;
        // Chosen so that a holder still tied to the first parent would land exactly on Home: (1,
        // -2, 0) plus the offset is (1, 0, 0). The empty query there proves the old tie is gone.
        first.Transform.Position = Home - Offset;
        second.Transform.Position = Away + Offset;
        Assert.Equal(1, scene.Physics.OverlapSphere(Away + (2 * Offset), 0.1f, PhysicsWorld.AllLayers, results));
        Assert.Equal(0, scene.Physics.OverlapSphere(Home, 0.1f, PhysicsWorld.AllLayers, results));

        // Off and on again with no step between, so the counts must drop and rise by the same
        // amount; the move after it reaches the sphere only if they did.
        sphere.Enabled = false;
        sphere.Enabled = true;
        second.Transform.Position = Away;
        Assert.Equal(1, scene.Physics.OverlapSphere(Away + Offset, 0.1f, PhysicsWorld.AllLayers, results));
        Assert.Same(sphere, results[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Children_follow_their_parent_after_reordering_reparenting_and_destroys(bool toFront)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var a = world.CreateObject("A").Transform;
        var b = world.CreateObject("B").Transform;
        // Child i gets y offset i, so the offsets differ and a mix-up between siblings shows in
        // the position.
        var kids = Enumerable.Range(0, 4).Select(i => world.CreateObject($"K{i}", a.SceneObject).Transform).ToList();
        for (var i = 0; i < kids.Count; i++)
        {
            kids[i].LocalPosition = new Vector3(0, i, 0);
        }

        // Reorder, then add behind the new last child.
        if (toFront)
        {
            // The order becomes 3, 0, 1, 2 here and 1, 2, 3, 0 in the other branch, so the child
            // added next follows a different last sibling in each case.
            kids[3].SetSiblingIndex(0);
        }
        else
        {
            kids[0].SetAsLastSibling();
        }

        kids.Add(world.CreateObject("Added", a.SceneObject).Transform);
        kids[4].LocalPosition = new Vector3(0, 4, 0);
        void MoveAndCheck(Transform parent, Vector3 to, IEnumerable<Transform> children)
        {
            foreach (var k in children)
            {
                // Reads before the move so that the children hold calculated positions, which the
                // move then has to make outdated.
                _ = k.Position;
            }

            parent.Position = to;
            foreach (var k in children)
            {
                Assert.Equal(to + k.LocalPosition, k.Position);
            }
        }

        MoveAndCheck(a, Away, kids);

        kids[2].SetParent(b, worldPositionStays: false);
        world.Destroy(kids[1].SceneObject);
        // Destroy takes effect by the end of the step, so the child count is checked after it.
        host.Step();
        // Five children less the one reparented and the one destroyed. Without this count, a
        // broken chain that lists too few children would still pass the check below.
        Assert.Equal(5 - 2, a.ChildCount);
        MoveAndCheck(a, Home, a.Children);
        MoveAndCheck(b, Away, new[] { kids[2] });
    }

    [Fact]
    public void A_destroyed_tree_keeps_its_placement_and_follows_its_own_parent_while_new_objects_reuse_its_room()
    {
        // Destroyed transforms leave the world's store and their slots go to new objects; anyone still holding
        // one reads its own values, never the new owner's.
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var (root, child, grandchild) = Chain(world);
        // Only the child's position is read before the tree goes, so the grandchild's is first
        // asked for once the newcomers have been placed.
        _ = child.Position;
        world.DestroyImmediate(root.SceneObject);
        // Three newcomers for the three destroyed transforms, with distinct positions so that a
        // shared value would be noticed in either direction.
        var newcomers = Enumerable.Range(0, 3).Select(i => world.CreateObject($"New{i}").Transform).ToList();
        for (var i = 0; i < newcomers.Count; i++)
        {
            newcomers[i].Position = Away + new Vector3(0, 0, i);
        }

        Assert.Equal(Home + Offset, child.Position);
        Assert.Equal(Home + (2 * Offset), grandchild.Position);
        // Writing to a destroyed root must still carry its own grandchild along, and the loop
        // below checks that the write did not land in a newcomer.
        root.Position = Away;
        Assert.Equal(Away + (2 * Offset), grandchild.Position);
        for (var i = 0; i < newcomers.Count; i++)
        {
            Assert.Equal(Away + new Vector3(0, 0, i), newcomers[i].Position);
        }
    }

    [Fact]
    public void A_subtree_hung_below_a_destroyed_object_and_brought_back_follows_its_new_parent_and_draws_there()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var dead = world.CreateObject("Dead").Transform;
        var live = world.CreateObject("Live").Transform;
        var holder = world.CreateObject("Holder").Transform;
        var part = world.CreateObject("Part", holder.SceneObject);
        part.Transform.LocalPosition = Offset;
        part.AddComponent<Phalanx.Engine.Rendering.MeshRenderer>();
        world.DestroyImmediate(dead.SceneObject);

        // The parent is already destroyed when the holder is hung below it, and the part must
        // still follow it to (1, 2, 0).
        holder.SetParent(dead, worldPositionStays: false);
        dead.Position = Home;
        Assert.Equal(Home + Offset, part.Transform.Position);

        holder.SetParent(live, worldPositionStays: false);
        live.Position = Away;
        host.Step();
        Assert.Equal(Away + Offset, part.Transform.Position);
        // The single mesh entry must stand at (10, 2, 0), so the renderer has to be drawn again
        // after its stay below a destroyed object, and just once.
        Assert.Equal(Away + Offset, Assert.Single(world.DrawList.Meshes).World.Translation);
    }

    [Fact]
    public void The_world_matrix_is_scale_then_rotation_then_translation_under_the_parent()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var (root, child, _) = Chain(host.World);
        // Uneven scale on a turned parent skews a turned child, which separate position, rotation
        // and scale values cannot express; comparing whole matrices catches a shortcut that
        // composes them part by part.
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f);
        root.LocalScale = new Vector3(2, 0.5f, 3);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.4f, 0.2f);
        child.LocalScale = new Vector3(0.25f, 4, 1.5f);

        // System.Numerics multiplies row vectors from the left, so the factor written first
        // applies first: scale, rotation, translation, and then the parent's matrix.
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var expected = Local(child) * Local(root);
        var actual = child.LocalToWorldMatrix;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 5);
            }
        }

        AssertNear(Vector3.Transform(new Vector3(1, 2, 3), expected), child.TransformPoint(new Vector3(1, 2, 3)));
    }

    /// <summary>
    /// Allows a distance of 0.0001, enough for the rounding of float sines and cosines at the sizes
    /// used here.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
