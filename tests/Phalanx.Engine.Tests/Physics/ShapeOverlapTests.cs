/*
 * Tests Collider.Overlaps on pairs of spheres, boxes and capsules placed just inside or just
 * outside contact. The theory passes a case name to Build, which creates the two colliders in a
 * fresh scene through the small Sphere, Box and Capsule helpers. The names are keys as well as
 * labels: a name in the InlineData list must match a case in Build, or Build throws. The distances
 * are chosen so that a mistake in rotation, scale or cap handling changes the answer.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class ShapeOverlapTests
{
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    [Theory]
    [InlineData("sphere-sphere touching", true)]
    [InlineData("sphere-sphere apart", false)]
    [InlineData("sphere-sphere scaled", true)]
    [InlineData("sphere near turned box corner", true)]
    [InlineData("sphere off turned box face", false)]
    [InlineData("sphere on turned box face", true)]
    [InlineData("turned boxes along the diagonal, bounds overlap only", false)]
    [InlineData("turned boxes along the diagonal, faces overlap", true)]
    [InlineData("box and turned box corner", true)]
    [InlineData("capsules side by side", true)]
    [InlineData("capsules side by side apart", false)]
    [InlineData("crossed capsules", true)]
    [InlineData("crossed capsules apart", false)]
    [InlineData("capsule lying on a box", true)]
    [InlineData("capsule above a box", false)]
    [InlineData("capsule end near a box edge", false)]
    [InlineData("turned capsule through a box corner", true)]
    [InlineData("sphere at a capsule cap", true)]
    [InlineData("sphere past a capsule cap", false)]
    public void Shapes_overlap_exactly_when_their_volumes_meet(string name, bool expected)
    {
        using var scene = new PhysicsScene();
        var (a, b) = Build(scene, name);

        // Asked both ways round, since the answer must not depend on which shape comes first.
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    private static (Collider, Collider) Build(PhysicsScene scene, string name)
    {
        switch (name)
        {
            case "sphere-sphere touching":
                // The radii add up to 1.5, so centres 1.45 apart overlap and those 1.55 apart in
                // the next case do not.
                return (Sphere(scene, Vector3.Zero, 1f), Sphere(scene, new Vector3(1.45f, 0f, 0f), 0.5f));
            case "sphere-sphere apart":
                return (Sphere(scene, Vector3.Zero, 1f), Sphere(scene, new Vector3(1.55f, 0f, 0f), 0.5f));
            case "sphere-sphere scaled":
                var big = Sphere(scene, Vector3.Zero, 0.5f);
                // The largest scale applies in every direction, so the radius becomes 1 along X
                // too: 1 + 0.1 exceeds the distance 1.05.
                big.Transform.LocalScale = new Vector3(1f, 2f, 1f);
                return (big, Sphere(scene, new Vector3(1.05f, 0f, 0f), 0.1f));
            case "sphere near turned box corner":
                // The turned corner reaches x = 1.414. Without the turn the box would end at 1 and
                // the sphere, which starts at 1.1, would miss.
                return (Box(scene, Vector3.Zero, new Vector3(2f), Yaw45), Sphere(scene, new Vector3(1.3f, 0f, 0f), 0.2f));
            case "sphere off turned box face":
                // The centre is 0.9 × 1.414 ≈ 1.273 along the diagonal and the face is at 1,
                // leaving a gap of 0.273: radius 0.2 misses, 0.3 in the next case hits.
                return (Box(scene, Vector3.Zero, new Vector3(2f), Yaw45), Sphere(scene, new Vector3(0.9f, 0f, 0.9f), 0.2f));
            case "sphere on turned box face":
                return (Box(scene, Vector3.Zero, new Vector3(2f), Yaw45), Sphere(scene, new Vector3(0.9f, 0f, 0.9f), 0.3f));
            case "turned boxes along the diagonal, bounds overlap only":
                // The centres are 2.121 apart along the shared face normal, more than the 2 the
                // half sizes cover, although the axis-aligned bounds (half width 1.414) overlap.
                return (Box(scene, Vector3.Zero, new Vector3(2f), Yaw45), Box(scene, new Vector3(1.5f, 0f, 1.5f), new Vector3(2f), Yaw45));
            case "turned boxes along the diagonal, faces overlap":
                // Now 1.838 apart along the same normal, less than 2.
                return (Box(scene, Vector3.Zero, new Vector3(2f), Yaw45), Box(scene, new Vector3(1.3f, 0f, 1.3f), new Vector3(2f), Yaw45));
            case "box and turned box corner":
                // The plain box reaches 1 and the turned corner 1.414, together 2.414 against a
                // distance of 2.3.
                return (Box(scene, Vector3.Zero, new Vector3(2f), Quaternion.Identity), Box(scene, new Vector3(2.3f, 0f, 0f), new Vector3(2f), Yaw45));
            case "capsules side by side":
                // The inner segments share a stretch of height, so only the sideways distance
                // counts: 0.9 against radii totalling 1, and 1.1 in the next case.
                return (Capsule(scene, Vector3.Zero, CapsuleAxis.Y), Capsule(scene, new Vector3(0.9f, 0.5f, 0f), CapsuleAxis.Y));
            case "capsules side by side apart":
                return (Capsule(scene, Vector3.Zero, CapsuleAxis.Y), Capsule(scene, new Vector3(1.1f, 0.5f, 0f), CapsuleAxis.Y));
            case "crossed capsules":
                // The second axis passes x = 0.6, just beyond the first segment's end at 0.5, so
                // the closest distance is sqrt(0.1² + 0.9²) ≈ 0.906, under 1. At height 1.1 it is
                // 1.105.
                return (Capsule(scene, Vector3.Zero, CapsuleAxis.X), Capsule(scene, new Vector3(0.6f, 0.9f, 0f), CapsuleAxis.Z));
            case "crossed capsules apart":
                return (Capsule(scene, Vector3.Zero, CapsuleAxis.X), Capsule(scene, new Vector3(0.6f, 1.1f, 0f), CapsuleAxis.Z));
            case "capsule lying on a box":
                // The centre is off the side of the box, but the segment runs from x = 0.5 to 3.5
                // and so passes over the top face with a gap of 0.4, under the radius of 0.5. At
                // height 1.6 the gap is 0.6.
                return (Box(scene, Vector3.Zero, new Vector3(2f), Quaternion.Identity), Capsule(scene, new Vector3(2f, 1.4f, 0f), CapsuleAxis.X, height: 4f));
            case "capsule above a box":
                return (Box(scene, Vector3.Zero, new Vector3(2f), Quaternion.Identity), Capsule(scene, new Vector3(2f, 1.6f, 0f), CapsuleAxis.X, height: 4f));
            case "capsule end near a box edge":
                // The lower segment end (1.5, 2, 0) is about 1.118 from the box edge at (1, 1),
                // well over the radius.
                return (Box(scene, Vector3.Zero, new Vector3(2f), Quaternion.Identity), Capsule(scene, new Vector3(1.5f, 2.5f, 0f), CapsuleAxis.Y));
            case "turned capsule through a box corner":
                var turned = Capsule(scene, new Vector3(1.6f, 0f, 1.6f), CapsuleAxis.X, height: 3f, radius: 0.1f);
                // This turn points the capsule's axis along the X/Z diagonal. Its near segment end
                // lands at 1.6 - 1.4 × 0.707 ≈ 0.61 on both axes, inside the box.
                turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f);
                return (Box(scene, Vector3.Zero, new Vector3(2f), Quaternion.Identity), turned);
            case "sphere at a capsule cap":
                // The segment ends at y = 0.5, so the sphere's centre is 0.9 from it, under the
                // total radius of 1. At 2.2 the distance is 1.7.
                return (Capsule(scene, Vector3.Zero, CapsuleAxis.Y), Sphere(scene, new Vector3(0f, 1.4f, 0f), 0.5f));
            case "sphere past a capsule cap":
                return (Capsule(scene, Vector3.Zero, CapsuleAxis.Y), Sphere(scene, new Vector3(0f, 2.2f, 0f), 0.5f));
            default:
                throw new ArgumentException(name);
        }
    }

    private static SphereCollider Sphere(PhysicsScene scene, Vector3 position, float radius) =>
        scene.Sphere("S", position, radius, logged: false);

    private static BoxCollider Box(PhysicsScene scene, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var box = scene.Box("B", position, size, logged: false);
        box.Transform.Rotation = rotation;
        return box;
    }

    /// <summary>
    /// The defaults give a segment reaching 0.5 each way from the centre, plus caps of 0.5, so the
    /// whole capsule reaches 1 along its axis.
    /// </summary>
    private static CapsuleCollider Capsule(PhysicsScene scene, Vector3 position, CapsuleAxis axis, float height = 2f, float radius = 0.5f)
    {
        var obj = scene.Place("C", position, logged: false);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Axis = axis;
        capsule.Height = height;
        capsule.Radius = radius;
        return capsule;
    }
}
