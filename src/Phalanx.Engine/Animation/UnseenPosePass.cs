using System.Diagnostics;
using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Animation;

/// <summary>
/// Runs after the late updates, before the draw list is built: of the rigs whose pose the animation step left
/// unwritten (<see cref="Animator.SkipPoseWhenUnseen"/>), poses those the drawing camera can see, from the
/// states the step left them in, so a rig coming into view shows this frame's pose. Without a camera nothing
/// is drawn, so nothing is posed.
/// </summary>
internal sealed class UnseenPosePass : IWorldSystem
{
    private readonly List<Animator> _deferred = new();

    /// <summary>Poses deferred this frame and how many of them were written for the camera (for tests and figures).</summary>
    public int LastDeferred { get; private set; }

    public int LastPosed { get; private set; }

    /// <summary>Stopwatch ticks spent in this pass since it was installed.</summary>
    public long Ticks { get; private set; }

    public void Add(Animator animator) => _deferred.Add(animator);

    public void Step(World world)
    {
        var started = Stopwatch.GetTimestamp();
        var camera = DrawList.DrawingCamera(world);
        var frustum = camera is null ? default : new ViewFrustum(camera.ViewProjection);
        var posed = 0;
        for (var i = 0; i < _deferred.Count; i++)
        {
            var a = _deferred[i];
            if (!a.IsPoseDeferred)
            {
                // Posed since (a Play or an override between the step and now wrote the step's pose first).
                continue;
            }

            if (camera is not null && a.IsActiveAndEnabled && Seen(a.Transform.LocalToWorldMatrix, a.Reach, 0f, in frustum))
            {
                try
                {
                    a.FlushPose();
                }
                catch (Exception e) when (world.HandleError(e, a))
                {
                }

                posed++;
            }
            else
            {
                a.DropDeferredPose();
            }
        }

        LastDeferred = _deferred.Count;
        LastPosed = posed;
        _deferred.Clear();
        Ticks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Whether a rig reaching <paramref name="reach"/> from a root placed at <paramref name="root"/> can show, give or take <paramref name="margin"/>.</summary>
    internal static bool Seen(in Matrix4x4 root, float reach, float margin, ref readonly ViewFrustum frustum)
    {
        // The rig's reach is in its root's space; the root's largest axis scale carries it into the world.
        var scale = MathF.Max(
            new Vector3(root.M11, root.M12, root.M13).Length(),
            MathF.Max(new Vector3(root.M21, root.M22, root.M23).Length(), new Vector3(root.M31, root.M32, root.M33).Length()));
        return frustum.Intersects(root.Translation, (reach * scale) + margin);
    }
}
