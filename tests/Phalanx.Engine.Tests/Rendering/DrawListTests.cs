/*
 * Checks the mesh entries that the world's draw list holds after a host step: their order, colour,
 * material, model and world matrix. Tests create renderers, change them or their transforms, step
 * the host and compare the list with what the scene should give. Changes show only after the next
 * step, since the list is built during it. Two tests guard the way matrices are gathered, one by
 * comparing random scenes with direct transform reads and one by making a frame fail halfway. The
 * last test requires that building the list allocates nothing once warm.
 */
using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// Gives each renderer its own X where order matters, so that DrawnX can identify a draw by its
    /// position alone.
    /// </summary>
    private static MeshRenderer Renderer(World world, string name, float x, SceneObject? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        return obj.AddComponent<MeshRenderer>();
    }

    private static float[] DrawnX(World world) => world.DrawList.Meshes.Select(m => m.World.Translation.X).ToArray();

    [Fact]
    public void Meshes_keep_activation_order_through_removals_hiding_and_reactivation()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var r = Enumerable.Range(0, 6).Select(i => Renderer(world, $"R{i}", i)).ToArray();
        host.Step();
        Assert.Equal(new float[] { 0, 1, 2, 3, 4, 5 }, DrawnX(world));

        r[1].SceneObject.SetActive(false);
        world.Destroy(r[3].SceneObject);
        // Hiding differs from deactivating: the renderer stays active and keeps its place in the
        // order, as the later checks show.
        r[4].Visible = false;
        host.Step();
        Assert.Equal(new float[] { 0, 2, 3, 5 }, DrawnX(world));

        // A destroy waits for the end of the frame, so the object still drew in that one.
        host.Step();
        Assert.Equal(new float[] { 0, 2, 5 }, DrawnX(world));

        // Back again: it became active last, so it draws last.
        r[1].SceneObject.SetActive(true);
        r[4].Visible = true;
        var late = Renderer(world, "Late", 7);
        host.Step();
        // R4 returns to its old place between 2 and 5, R1 comes after those that stayed active,
        // and Late, activated after R1, ends the list.
        Assert.Equal(new float[] { 0, 2, 4, 5, 1, 7 }, DrawnX(world));

        late.Enabled = false;
        // Off and on within one frame still counts as a new activation, so R0 moves from first to
        // last.
        r[0].Enabled = false;
        r[0].Enabled = true;
        host.Step();
        Assert.Equal(new float[] { 2, 4, 5, 1, 0 }, DrawnX(world));
    }

    [Fact]
    public void A_draw_carries_the_material_the_tint_and_the_world_placement_of_this_frame()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var material = world.Materials.Get("painted");
        material.Color = new Color(0.5f, 1f, 1f);
        var parent = world.CreateObject("Parent");
        var child = Renderer(world, "Child", 2, parent);
        child.Material = material;
        // Tint and material colour multiply per channel: 0.5 × 1, 1 × 0.5, 1 × 1, and alpha 1 ×
        // 0.5.
        child.ColorOverride = new Color(1f, 0.5f, 1f, 0.5f);
        host.Step();
        // Only the parent moves, after a frame was already drawn, so a child matrix kept from that
        // frame would fail the check.
        parent.Transform.Position = new Vector3(0, 0, 10);
        host.Step();

        var draw = Assert.Single(world.DrawList.Meshes);
        Assert.Equal(material.Index, draw.MaterialIndex);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), draw.Color);
        Assert.Equal(new Vector3(2, 0, 10), draw.World.Translation);
    }

    [Fact]
    public void Parts_hung_below_objects_made_after_them_draw_under_their_new_parents()
    {
        // The draw list brings every matrix up to date in creation order; a part whose parent (and grandparent)
        // came later, or whose freed room went to a newer object, must still be placed under them.
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        // Frees the room of an object at once, so that the part made next can take it.
        world.DestroyImmediate(world.CreateObject("Gone"));
        var part = Renderer(world, "Part", 1);
        var holder = world.CreateObject("Holder");
        var top = world.CreateObject("Top");
        // With worldPositionStays false the local positions are kept, which makes the final place
        // a plain sum: (0, 0, 10) + (0, 3, 0) + (1, 0, 0).
        holder.Transform.SetParent(top.Transform, worldPositionStays: false);
        part.Transform.SetParent(holder.Transform, worldPositionStays: false);
        host.Step();

        top.Transform.Position = new Vector3(0, 0, 10);
        holder.Transform.LocalPosition = new Vector3(0, 3, 0);
        host.Step();
        Assert.Equal(new Vector3(1, 3, 10), Assert.Single(world.DrawList.Meshes).World.Translation);
        top.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.Step();
        // After a rotation the exact matrix is compared with the transform's own, as both must
        // come from the same calculation.
        Assert.Equal(part.Transform.LocalToWorldMatrix, Assert.Single(world.DrawList.Meshes).World);
    }

    [Fact]
    public void Changes_to_a_live_renderer_show_in_the_next_draw_list()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var renderer = Renderer(world, "R", 0);
        host.Step();
        var draw = Assert.Single(world.DrawList.Meshes);
        Assert.Equal(MeshKind.Box, draw.Mesh);
        Assert.Equal(world.Materials.Get("default").Index, draw.MaterialIndex);

        var other = world.Materials.Get("other");
        renderer.Material = other;
        renderer.Mesh = MeshKind.Model;
        renderer.Model = "Models/Crate";
        renderer.ColorOverride = new Color(0.5f, 0.5f, 0.5f);
        // Coloured after it was assigned, so the draw must read the material's current colour: (1,
        // 0, 1) × 0.5 gives (0.5, 0, 0.5).
        other.Color = new Color(1f, 0f, 1f);
        host.Step();
        draw = Assert.Single(world.DrawList.Meshes);
        Assert.Equal(other.Index, draw.MaterialIndex);
        Assert.Equal(MeshKind.Model, draw.Mesh);
        // A draw holds an index rather than the path; the path is looked up in the list's
        // ModelPaths.
        Assert.Equal("Models/Crate", world.DrawList.ModelPaths[draw.ModelIndex]);
        Assert.Equal(new Color(0.5f, 0f, 0.5f), draw.Color);

        // The tint is cleared while the renderer is being hidden, so this change must survive the
        // hidden frame and show when it returns.
        renderer.ColorOverride = null;
        renderer.Visible = false;
        host.Step();
        Assert.Empty(world.DrawList.Meshes);
        renderer.Visible = true;
        host.Step();
        Assert.Equal(new Color(1f, 0f, 1f), Assert.Single(world.DrawList.Meshes).Color);
    }

    [Fact]
    public void A_material_id_set_after_adding_or_after_drawing_is_the_one_drawn()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var renderer = Renderer(world, "R", 0);
        // Set after the component was added and is already active, so a material settled at
        // activation would be the wrong one.
        renderer.MaterialId = "first";
        host.Step();
        Assert.Equal(world.Materials.Get("first").Index, Assert.Single(world.DrawList.Meshes).MaterialIndex);

        renderer.MaterialId = "second";
        host.Step();
        Assert.Equal(world.Materials.Get("second").Index, Assert.Single(world.DrawList.Meshes).MaterialIndex);
        Assert.Same(world.Materials.Get("second"), renderer.Material);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_draw_holds_its_renderers_matrix_as_read_through_the_transform_in_activation_order(int seed)
    {
        // The matrices reach the draw items from the transforms' sweep: objects with two renderers, hidden
        // renderers between them, reparents to later objects, destroys whose room is reused and transforms
        // already read this frame must all come out as reading each renderer's transform would give.
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var random = new Random(seed);
        var live = new List<MeshRenderer>();
        var objects = new List<SceneObject>();
        // Returns values from -2 up to 2. Divided by 4 for the scale below, it keeps that between
        // 0.5 and 1.5, never zero or mirrored.
        float Next() => (float)((random.NextDouble() * 4) - 2);
        void Make()
        {
            // About two in three objects hang below an earlier one, which builds hierarchies of
            // varying depth.
            var parent = objects.Count > 0 && random.Next(3) > 0 ? objects[random.Next(objects.Count)] : null;
            var obj = world.CreateObject("O", parent);
            obj.Transform.LocalPosition = new Vector3(Next(), Next(), Next());
            obj.Transform.LocalScale = new Vector3(1 + (Next() / 4), 1, 1);
            objects.Add(obj);
            // Zero, one or two renderers per object, so draws and transforms do not match one to
            // one.
            for (var k = random.Next(3); k > 0; k--)
            {
                var r = obj.AddComponent<MeshRenderer>();
                // The red value tells renderers apart when colours are compared. It is the number
                // of live renderers, so a number can come back after a destruction.
                r.ColorOverride = new Color(live.Count, 1, 1);
                live.Add(r);
            }
        }

        for (var i = 0; i < 40; i++)
        {
            Make();
        }

        for (var frame = 0; frame < 30; frame++)
        {
            for (var change = 0; change < 8; change++)
            {
                var obj = objects[random.Next(objects.Count)];
                switch (random.Next(6))
                {
                    case 0:
                        obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Next(), Next(), 0);
                        break;
                    case 1:
                        obj.Transform.LocalPosition += new Vector3(Next(), 0, Next());
                        break;
                    case 2:
                        var other = objects[random.Next(objects.Count)];
                        // Skipped when the new parent already hangs below this object, because the
                        // move would close a loop.
                        if (!other.Transform.IsChildOf(obj.Transform))
                        {
                            obj.Transform.SetParent(other.Transform, worldPositionStays: random.Next(2) == 0);
                        }

                        break;
                    case 3:
                        var renderer = obj.GetComponent<MeshRenderer>();
                        if (renderer is not null)
                        {
                            renderer.Visible = !renderer.Visible;
                        }

                        break;
                    case 4:
                        if (objects.Count > 10)
                        {
                            world.DestroyImmediate(obj);
                            // Destroying an object takes its children with it, so both lists are
                            // cleared by what still exists. RemoveAll keeps the order, which the
                            // comparison relies on.
                            objects.RemoveAll(o => !o.Exists());
                            live.RemoveAll(r => !r.SceneObject.Exists());
                        }

                        break;
                    default:
                        Make();
                        // Reads a matrix before the step, so that some transforms are already up
                        // to date when the draw list asks for theirs.
                        _ = objects[random.Next(objects.Count)].Transform.LocalToWorldMatrix;
                        break;
                }
            }

            host.Step();
            // Renderers here are only added, hidden or destroyed, never switched off and on, so
            // the order of live is the activation order.
            var expected = live.Where(r => r.Visible).ToArray();
            var drawn = world.DrawList.Meshes;
            // Counts are compared first, so a missing or extra draw fails here and not as an index
            // error in the loop.
            Assert.Equal(expected.Length, drawn.Count);
            for (var i = 0; i < expected.Length; i++)
            {
                Assert.Equal(expected[i].EffectiveColor, drawn[i].Color);
                Assert.Equal(expected[i].Transform.LocalToWorldMatrix, drawn[i].World);
            }
        }
    }

    [Fact]
    public void A_frame_whose_draw_list_failed_leaves_nothing_behind_for_the_next()
    {
        // The failing renderer comes after one whose matrix was already asked for; that request must not reach
        // the next frame's items (the earlier renderer's transform has the later slot, so it would win there).
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        // Created before First but given its renderer after it, so transform order and draw order
        // are opposite.
        var second = world.CreateObject("Second");
        second.Transform.LocalPosition = new Vector3(2, 0, 0);
        var first = Renderer(world, "First", 1);
        var broken = second.AddComponent<MeshRenderer>();
        host.Step();
        broken.MaterialId = null!;
        // The null id makes the build throw at the second renderer, after the first has been
        // handled, and the error reaches the caller of Step.
        Assert.ThrowsAny<ArgumentException>(() => host.Step());

        broken.MaterialId = "default";
        // With First hidden, the repaired renderer becomes item 0, the item First had in the
        // failed frame. A leftover request would put x = 1 there instead of 2.
        first.Visible = false;
        host.Step();
        Assert.Equal(new Vector3(2, 0, 0), Assert.Single(world.DrawList.Meshes).World.Translation);
    }

    [Fact]
    public void Building_the_draw_list_of_moving_objects_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var roots = new List<SceneObject>();
        for (var i = 0; i < 50; i++)
        {
            var root = world.CreateObject($"Root{i}");
            // Two renderers per root give the 100 draws checked at the end. Only the roots are
            // moved, so the children's matrices change through their parent.
            Renderer(world, "Body", 0, root);
            Renderer(world, "Head", 1, root);
            roots.Add(root);
        }

        void Frames()
        {
            for (var f = 0; f < 30; f++)
            {
                // Enumerating a List in foreach does not allocate, so this loop adds nothing to
                // the measured bytes.
                foreach (var root in roots)
                {
                    root.Transform.Position += new Vector3(0, 0, 0.1f);
                }

                host.Step();
            }
        }

        // An unmeasured run, so that compilation and buffer growth are over before the probe
        // starts.
        Frames();
        var allocated = AllocationProbe.FewestBytes(3, Frames);

        // Makes sure the zero below was measured while the full set was being drawn.
        Assert.Equal(100, world.DrawList.Meshes.Count);
        Assert.Equal(0, allocated);
    }
}
