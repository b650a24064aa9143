/*
 * Fills a physics scene with colliders for tests that need variety rather than a fixed layout.
 * Build creates five turned and scaled group objects, then the requested number of colliders, then
 * two oversized ones, and returns them all so that a caller can check queries against the list.
 * Shuffle later moves a share of them. All randomness comes from the caller's generator, so the
 * same seed and the same order of calls give the same scene.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

/// <summary>A seeded mix of spheres, boxes and capsules over a 100 x 100 area, some parented, some off.</summary>
public static class RandomScene
{
    /// <summary>
    /// Returns count + 2 colliders, the floor and wall included, and also those switched off;
    /// callers have to filter by state themselves.
    /// </summary>
    public static List<Collider> Build(PhysicsScene scene, Random random, int count)
    {
        var all = new List<Collider>();
        var parents = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var parent = scene.World.CreateObject($"Group{i}");
            parent.Transform.Position = RandomPoint(random, 40f);
            parent.Transform.Rotation = RandomRotation(random);
            parent.Transform.LocalScale = new Vector3(Range(random, 0.5f, 2f));
            parents.Add(parent);
        }

        for (var i = 0; i < count; i++)
        {
            // About 15% go under a group, so their shapes also depend on a parent's rotation and
            // scale. The groups carry no collider themselves.
            var parent = random.NextDouble() < 0.15 ? parents[random.Next(parents.Count)] : null;
            var obj = scene.World.CreateObject($"Thing{i}", parent);
            obj.Layer = random.Next(4);
            obj.Transform.Position = RandomPoint(random, 50f);
            obj.Transform.Rotation = RandomRotation(random);
            // Three separate factors make the scale uneven for about 30% of the objects; the
            // groups above are scaled evenly.
            obj.Transform.LocalScale = random.NextDouble() < 0.3
                ? new Vector3(Range(random, 0.5f, 2f), Range(random, 0.5f, 2f), Range(random, 0.5f, 2f))
                : Vector3.One;
            Collider collider = random.Next(3) switch
            {
                0 => Sphere(obj, random),
                1 => Box(obj, random),
                _ => Capsule(obj, random),
            };
            collider.IsTrigger = random.NextDouble() < 0.2;
            // One roll decides both: below 0.05 the collider is disabled, from 0.05 to 0.1 its
            // object is inactive, and the remaining 90% stay on.
            var roll = random.NextDouble();
            if (roll < 0.05)
            {
                collider.Enabled = false;
            }
            else if (roll < 0.1)
            {
                obj.SetActive(false);
            }

            all.Add(collider);
        }

        // Colliders too big for the grid's cells take the other path.
        var floor = scene.World.CreateObject("Floor");
        var floorBox = floor.AddComponent<BoxCollider>();
        // One unit thick and centred at -3, the floor has its top at -2.5, just under the lowest
        // object position of -2.
        floorBox.Size = new Vector3(300f, 1f, 300f);
        floorBox.Center = new Vector3(0f, -3f, 0f);
        all.Add(floorBox);
        var wall = scene.World.CreateObject("Wall");
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var wallCapsule = wall.AddComponent<CapsuleCollider>();
        wallCapsule.Axis = CapsuleAxis.X;
        wallCapsule.Height = 120f;
        all.Add(wallCapsule);
        return all;
    }

    /// <summary>
    /// Moves and turns each collider with probability share, whether it is on or off, and without
    /// stepping the world. The floor and wall can move too.
    /// </summary>
    public static void Shuffle(List<Collider> colliders, Random random, float share)
    {
        foreach (var c in colliders)
        {
            if (random.NextDouble() < share)
            {
                c.Transform.Position += new Vector3(Range(random, -6f, 6f), Range(random, -1f, 1f), Range(random, -6f, 6f));
                c.Transform.Rotation = RandomRotation(random);
            }
        }
    }

    /// <summary>
    /// Heights stay within 2 of zero whatever half is, so the scene is wide and flat and colliders
    /// often overlap.
    /// </summary>
    public static Vector3 RandomPoint(Random random, float half) =>
        new(Range(random, -half, half), Range(random, -2f, 2f), Range(random, -half, half));

    /// <summary>
    /// NextDouble stays below 1 but can round up to 1 as a float, so max itself can occasionally
    /// come out.
    /// </summary>
    public static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Four random parts don't have length 1, and only a unit quaternion is a pure rotation, hence
    /// the normalising.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(Range(random, -1f, 1f), Range(random, -1f, 1f), Range(random, -1f, 1f), Range(random, -1f, 1f)));

    private static SphereCollider Sphere(SceneObject obj, Random random)
    {
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = Range(random, 0.1f, 2f);
        // The offset centre makes the object's rotation and scale move the sphere, not just its
        // position.
        c.Center = new Vector3(Range(random, -0.5f, 0.5f), 0f, 0f);
        return c;
    }

    private static BoxCollider Box(SceneObject obj, Random random)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Size = new Vector3(Range(random, 0.2f, 4f), Range(random, 0.2f, 4f), Range(random, 0.2f, 4f));
        c.Center = new Vector3(0f, Range(random, -0.5f, 0.5f), 0f);
        return c;
    }

    private static CapsuleCollider Capsule(SceneObject obj, Random random)
    {
        var c = obj.AddComponent<CapsuleCollider>();
        c.Radius = Range(random, 0.1f, 1f);
        // Drawn independently of the radius, so the height can be less than the two end caps, for
        // example radius 1 with height 0.1.
        c.Height = Range(random, 0.1f, 5f);
        c.Axis = (CapsuleAxis)random.Next(3);
        return c;
    }
}
