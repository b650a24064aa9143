using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Animation;

/// <summary>
/// How far from its root a rig can reach in any pose its clips give it, and whether anything but drawing
/// hangs below it. A rig may leave its pose unwritten while no camera sees it only when both are known.
/// </summary>
internal static class PoseReach
{
    /// <summary>Half the diagonal of the unit cube: every built-in mesh is centred and one unit across.</summary>
    private const float MeshRadius = 0.8660254f;

    /// <summary>
    /// Catmull-Rom overshoots its keys by at most 2 x 2 x 4/27 of the largest one (the tangent basis terms),
    /// so 1.6 times the longest key bounds a smooth position channel; a linear one stays within its keys.
    /// </summary>
    private const float Overshoot = 1.6f;

    /// <summary>
    /// The radius, in the root's local space, of a sphere about the root that holds every mesh below it in
    /// every pose, or -1 when the rig must always be posed: a component other than a plain mesh renderer of a
    /// built-in mesh below the root (a collider, a muzzle's effect, a weapon: something that reads the pose),
    /// a clip that moves the root itself or scales a part.
    /// </summary>
    /// <remarks>
    /// Rotations do not change a link's length, so the distance from the root to a part is at most the sum of
    /// the links above it (each scaled by the largest scale above it), and the animated offsets add to those.
    /// </remarks>
    public static float Measure(Transform root, ReadOnlySpan<PosePart> parts, Dictionary<AnimationClip, int[]> clips)
    {
        Span<float> offsets = parts.Length <= 64 ? stackalloc float[parts.Length] : new float[parts.Length];
        offsets.Clear();
        foreach (var (clip, map) in clips)
        {
            for (var i = 0; i < map.Length; i++)
            {
                if (map[i] < 0)
                {
                    continue;
                }

                var track = clip.Tracks[i];
                if (track.ScaleChannel is not null || parts[map[i]].Transform == root)
                {
                    return -1f;
                }

                if (track.PositionChannel is { } pc)
                {
                    offsets[map[i]] = MathF.Max(offsets[map[i]], pc.MaxKeyLength * Overshoot);
                }
            }
        }

        var radius = 0f;
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (!Walk(root.GetChild(i), 0f, 1f, parts, offsets, ref radius))
            {
                return -1f;
            }
        }

        return radius;
    }

    private static bool Walk(Transform t, float parentReach, float parentScale, ReadOnlySpan<PosePart> parts, ReadOnlySpan<float> offsets, ref float radius)
    {
        var position = t.LocalPosition;
        var scale = t.LocalScale;
        var offset = 0f;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Transform == t)
            {
                position = parts[i].RestPosition;
                scale = parts[i].RestScale;
                offset = offsets[i];
                break;
            }
        }

        var reach = parentReach + ((position.Length() + offset) * parentScale);
        var ownScale = parentScale * MaxAbs(scale);
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.GetType() != typeof(MeshRenderer) || ((MeshRenderer)c).Mesh == MeshKind.Model)
            {
                return false;
            }

            radius = MathF.Max(radius, reach + (MeshRadius * ownScale));
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!Walk(t.GetChild(i), reach, ownScale, parts, offsets, ref radius))
            {
                return false;
            }
        }

        return true;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
