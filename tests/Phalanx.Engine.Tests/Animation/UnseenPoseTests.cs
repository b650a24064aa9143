/*
 * Tests that skipping the pose of an unseen rig changes nothing that can be seen or heard. Scene
 * puts two rigs in one world, Culled with the skipping on and Twin with it off, and a camera that
 * faces away. Trigger and Step drive both alike, and LastDeferred tells how many poses the step
 * left and how many were written before the draw. Tests turn the camera from a LateHook, after the
 * step has made its choice, and compare the two rigs. The last two tests check the bounds behind
 * that choice: a rig's reach and the camera's view volume.
 */
using System.Numerics;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Tests.Core;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

/// <summary>
/// Rigs that may leave their pose unwritten while no camera sees them: each is checked against a twin that is
/// always posed, in the same world, driven the same way.
/// </summary>
public class UnseenPoseTests
{
    /// <summary>
    /// Half a turn about Y. An unrotated camera looks along +Z, so from z = -10 this one has the
    /// rigs at the origin behind it.
    /// </summary>
    private static readonly Quaternion LookingAway = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>
    /// The walk swings the leg to positive pitch and the kick to negative, so the sign tells which
    /// clip is showing. At 30 frames a second the kick lasts 15 frames and the fade back 6.
    /// </summary>
    private static AnimatorController Controller(AnimationClip? walk = null) => new()
    {
        Parameters = { Parameter("Kick", AnimatorParameterKind.Trigger) },
        States = { State("Walk", walk ?? WalkClip()), State("Kick", Swing("Kick", 0.5f, -80f, loop: false)) },
        Transitions =
        {
            Transition("Walk", "Kick", ("Kick", AnimatorConditionMode.If, 0f)),
            new AnimatorTransition { From = "Kick", To = "Walk", HasExitTime = true, ExitTime = 1f, Duration = 0.2f },
        },
    };

    /// <summary>
    /// The event lets tests check that a rig goes on firing events while its parts are not written.
    /// </summary>
    private static AnimationClip WalkClip()
    {
        var clip = Swing("Walk", 1f, 40f);
        clip.Events.Add(new AnimationEvent { Time = 0.5f, Function = "Step" });
        return clip;
    }

    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Both rigs get the same controller object and live in one world, so they share clips and
        /// clock and differ only in the skip setting.
        /// </summary>
        public Scene(AnimatorController controller, bool withCamera = true)
        {
            Host = new HeadlessHost(new WorldOptions { Seed = 1 }, 1f / 30f);
            if (withCamera)
            {
                var camera = World.CreateObject("Camera");
                camera.Transform.Position = new Vector3(0f, 1f, -10f);
                camera.Transform.Rotation = LookingAway;
                Camera = camera.AddComponent<CameraComponent>();
            }

            Culled = new Rig(World, controller, skip: true);
            Twin = new Rig(World, controller, skip: false);
        }

        public HeadlessHost Host { get; }

        public World World => Host.World;

        /// <summary>
        /// Null when the scene was made without a camera, so only tests that have one may turn it.
        /// </summary>
        public CameraComponent? Camera { get; }

        public Rig Culled { get; }

        public Rig Twin { get; }

        /// <summary>
        /// Deferred counts poses the step left unwritten, Posed those of them written before the
        /// draw. Twin never skips, so these scenes give at most 1 in either.
        /// </summary>
        public (int Deferred, int Posed) LastDeferred => AnimationSystem.Of(World).LastDeferredPoses;

        public void Step(int frames = 1) => Host.Step(frames);

        /// <summary>
        /// Sets both rigs in the same frame; triggering only one would make the comparison
        /// meaningless.
        /// </summary>
        public void Trigger(string name)
        {
            Culled.Animator.SetTrigger(name);
            Twin.Animator.SetTrigger(name);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Model / Body / LegL with a box hanging below the leg, and a receiver counting events.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The part names must match the clips' "Body/LegL" path. The leg's rotation is left at
        /// identity, so an identity found later shows that no pose was written. Both models stand
        /// at the origin, so equal poses give equal world matrices.
        /// </summary>
        public Rig(World world, AnimatorController controller, bool skip)
        {
            Model = world.CreateObject("Model");
            var body = world.CreateObject("Body", Model);
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            LegL = world.CreateObject("LegL", body).Transform;
            LegL.LocalPosition = new Vector3(-0.2f, 0f, 0f);
            var mesh = world.CreateObject("Mesh", LegL.SceneObject);
            // The box is 0.8 long and centred 0.4 below the leg, so its top end sits on the joint
            // and it swings from there.
            mesh.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
            mesh.Transform.LocalScale = new Vector3(0.2f, 0.8f, 0.2f);
            Mesh = mesh.AddComponent<MeshRenderer>();
            Receiver = Model.AddComponent<RecordingReceiver>();
            Animator = Model.AddComponent<Animator>();
            Animator.SkipPoseWhenUnseen = skip;
            Animator.Controller = controller;
        }

        public SceneObject Model { get; }

        public Transform LegL { get; }

        public MeshRenderer Mesh { get; }

        public Animator Animator { get; }

        public RecordingReceiver Receiver { get; }
    }

    /// <summary>Something other than drawing below the rig: it might read where its part is.</summary>
    private sealed class PartReader : Component
    {
    }

    [Fact]
    public void An_unseen_rig_runs_its_states_and_events_but_is_posed_only_once_it_comes_into_view()
    {
        using var scene = new Scene(Controller());
        // Twenty frames of walk pass the event at 0.5 s. The 25 after the trigger outlast the kick
        // and its fade, so the comparison covers a full trip through both states.
        scene.Step(20);
        scene.Trigger("Kick");
        scene.Step(25);

        // Out of view: the same states, times and events as the twin, but the parts were never written.
        Assert.Equal((1, 0), scene.LastDeferred);
        Assert.Equal(scene.Twin.Animator.CurrentStateName, scene.Culled.Animator.CurrentStateName);
        Assert.Equal(scene.Twin.Animator.NormalizedTime, scene.Culled.Animator.NormalizedTime);
        Assert.Equal(scene.Twin.Animator.IsInTransition, scene.Culled.Animator.IsInTransition);
        Assert.Equal(scene.Twin.Receiver.Functions, scene.Culled.Receiver.Functions);
        Assert.NotEmpty(scene.Culled.Receiver.Events);
        // The culled leg still has its rest rotation while the twin's has moved: the pose was
        // skipped, not merely equal.
        Assert.Equal(Quaternion.Identity, scene.Culled.LegL.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, scene.Twin.LegL.LocalRotation);

        // The camera turns in a late update, after the step left the pose: the pass before the draw poses the rig,
        // so that very frame shows the twin's pose; after that the step's guess (looked at again every few frames)
        // poses it at once, or the pass does: nothing in view is left unposed.
        var hook = scene.World.CreateObject("Hook").AddComponent<LateHook>();
        hook.Next = () => scene.Camera!.Transform.Rotation = Quaternion.Identity;
        for (var frame = 0; frame < 20; frame++)
        {
            scene.Step();
            var (deferred, posed) = scene.LastDeferred;
            // Either (0, 0), posed by the step, or (1, 1), posed before the draw; a difference
            // would mean a visible rig drawn with an old pose.
            Assert.Equal(deferred, posed);
            Assert.True(frame > 0 || posed == 1, "the frame the camera turned, the pass posed the rig");
            Assert.Equal(scene.Twin.LegL.LocalRotation, scene.Culled.LegL.LocalRotation);
            Assert.Equal(scene.Twin.Mesh.Transform.LocalToWorldMatrix, scene.Culled.Mesh.Transform.LocalToWorldMatrix);
            // The rigs stand in the same place, so the twin's matrix must turn up twice in the
            // draw list. One match would mean the culled mesh was missing or drawn from an old
            // pose.
            Assert.Equal(2, scene.World.DrawList.Meshes.Count(d => d.World == scene.Twin.Mesh.Transform.LocalToWorldMatrix));
        }
    }

    [Fact]
    public void A_rig_coming_into_view_mid_cross_fade_shows_the_blend_of_the_twin()
    {
        using var scene = new Scene(Controller());
        scene.Trigger("Kick");
        // The kick lasts 15 frames, then fades back into the walk over 6.
        Assert.InRange(scene.Host.RunUntil(() => scene.Culled.Animator.IsInTransition, 30), 14, 18);
        // Until now no pose was written, so the blend shown next cannot build on earlier frames.
        Assert.Equal(Quaternion.Identity, scene.Culled.LegL.LocalRotation);
        scene.World.CreateObject("Hook").AddComponent<LateHook>().Next = () => scene.Camera!.Transform.Rotation = Quaternion.Identity;
        scene.Step();
        // The step had left the pose and the pass before the draw wrote it, which is the path this
        // test is about.
        Assert.Equal((1, 1), scene.LastDeferred);
        Assert.True(scene.Twin.Animator.IsInTransition);
        Assert.Equal(scene.Twin.LegL.LocalRotation, scene.Culled.LegL.LocalRotation);
    }

    [Fact]
    public void A_jump_between_the_step_and_the_draw_shows_the_pose_of_the_step_as_the_twin_does()
    {
        // Out of view at the step, turned to and sent to another state in the late update: the draw shows the
        // step's pose, as on the twin.
        using var scene = new Scene(Controller());
        var hook = scene.World.CreateObject("Hook").AddComponent<LateHook>();
        // Gets the walk well off its start, so the leg has a clear positive pitch when the jump
        // comes.
        scene.Step(7);
        // Runs after the step has advanced the animators but before the draw. Rig and twin make
        // the same jump, so a pose worked out late must use the step's state and not the one
        // jumped to.
        hook.Next = () =>
        {
            scene.Camera!.Transform.Rotation = Quaternion.Identity;
            scene.Culled.Animator.Play("Kick", 0.5f);
            scene.Twin.Animator.Play("Kick", 0.5f);
        };
        scene.Step();

        Assert.Equal("Kick", scene.Culled.Animator.CurrentStateName);
        Assert.Equal(scene.Twin.LegL.LocalRotation, scene.Culled.LegL.LocalRotation);
        // At about 0.25 s the walk gives some 10 degrees, whereas half of the kick would give -40.
        Assert.True(PitchOf(scene.Culled.LegL) > 0f, "the walk's swing as the step left it, not the kick's");
        scene.Step();
        Assert.Equal(scene.Twin.LegL.LocalRotation, scene.Culled.LegL.LocalRotation);
    }

    [Fact]
    public void Without_a_camera_nothing_is_drawn_so_nothing_is_posed_and_the_events_still_fire()
    {
        using var scene = new Scene(Controller(), withCamera: false);
        scene.Step(40);

        Assert.Equal((1, 0), scene.LastDeferred);
        Assert.Equal(Quaternion.Identity, scene.Culled.LegL.LocalRotation);
        // 40 frames are 1.33 s, past the event at 0.5 s but short of its next turn at 1.5 s, so it
        // fires just once.
        Assert.Equal(new[] { "Step" }, scene.Culled.Receiver.Functions);
        Assert.Equal(scene.Twin.Receiver.Functions, scene.Culled.Receiver.Functions);
    }

    /// <summary>
    /// Each case gives a reason why something besides the draw could depend on the parts, or turns
    /// the skipping off. The camera looks away throughout, so any pose written comes from that
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("marked as read")]
    [InlineData("another component below")]
    [InlineData("a model file mesh")]
    [InlineData("a clip moving the root")]
    [InlineData("a clip scaling a part")]
    [InlineData("the setting turned off")]
    public void A_rig_whose_pose_may_be_read_is_posed_every_frame_out_of_view(string why)
    {
        // The two clip cases change the clip before the controller is built, so they need no entry
        // in the switch below.
        var walk = WalkClip();
        if (why == "a clip moving the root")
        {
            // The path "." stands for the rig's own root, whose movement shifts the whole rig.
            walk.Tracks.Add(new AnimationTrack { Path = ".", Keys = { new AnimationKey { Time = 0f, Position = Vector3.Zero }, new AnimationKey { Time = 1f, Position = Vector3.UnitY } } });
        }
        else if (why == "a clip scaling a part")
        {
            walk.Tracks[0].Keys[1].Scale = new Vector3(1f, 2f, 1f);
            walk.Tracks[0].Keys[0].Scale = Vector3.One;
        }

        using var scene = new Scene(Controller(walk));
        var culled = scene.Culled;
        switch (why)
        {
            case "marked as read":
                culled.Animator.PoseRead = true;
                break;
            case "another component below":
                culled.Mesh.SceneObject.AddComponent<PartReader>();
                // The rig was already set up when the component was added; Rebind makes the
                // animator look over its parts again. The mesh case needs it for the same reason.
                culled.Animator.Rebind();
                break;
            case "a model file mesh":
                culled.Mesh.Mesh = MeshKind.Model;
                culled.Animator.Rebind();
                break;
            case "the setting turned off":
                // Lets the rig run unposed first, so the test shows that switching the setting off
                // also works midway.
                scene.Step(3);
                culled.Animator.SkipPoseWhenUnseen = false;
                break;
        }

        scene.Step(20);

        // No pose was even deferred: the step itself wrote it, as other readers cannot wait for
        // the draw.
        Assert.Equal((0, 0), scene.LastDeferred);
        Assert.NotEqual(Quaternion.Identity, culled.LegL.LocalRotation);
        Assert.Equal(scene.Twin.LegL.LocalRotation, culled.LegL.LocalRotation);
        Assert.Equal(scene.Twin.LegL.LocalPosition, culled.LegL.LocalPosition);
    }

    [Theory]
    [InlineData("idle", null)]
    [InlineData("run", "IsRunning")]
    [InlineData("attack", "Attack")]
    [InlineData("die", "Die")]
    [InlineData("flinch", "Hit")]
    public void The_reach_of_the_shipped_enemy_rig_holds_every_mesh_in_every_pose_of_its_clips(string playing, string? parameter)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, ContentRoot = ContentStore.FindDefaultRoot() }, 1f / 60f);
        var camera = host.World.CreateObject("Camera").AddComponent<CameraComponent>();
        // Unrotated, this camera looks along +Z at the rig, so the rig is posed although skipping
        // is on and the meshes can be measured.
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        var rig = host.World.Instantiate("animation/Rigs/Enemy");
        var model = rig.Transform.Find("Model")!;
        var animator = model.SceneObject.RequireComponent<Animator>();
        animator.SkipPoseWhenUnseen = true;
        host.Step();
        // IsRunning is a bool and has to stay set; the other named parameters are triggers, and
        // null leaves the enemy idle.
        if (parameter == "IsRunning")
        {
            animator.SetBool(parameter, true);
        }
        else if (parameter is not null)
        {
            animator.SetTrigger(parameter);
        }

        Assert.True(animator.Reach > 0f);
        var meshes = model.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(meshes);
        // Holds the smallest margin found over all frames and meshes. Below zero, some mesh went
        // beyond the reach.
        var closest = float.MaxValue;
        for (var frame = 0; frame < 150; frame++)
        {
            host.Step();
            foreach (var mesh in meshes)
            {
                var m = mesh.Transform.LocalToWorldMatrix;
                // The first three rows of the matrix are the mesh's axes in world space, so their
                // lengths are its scales; the largest is used.
                var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
                // 0.8660254 is half the diagonal of a unit cube. Centre distance plus that radius
                // bounds a unit-sized mesh whichever way it is turned, so the test errs on the
                // strict side.
                var far = Vector3.Distance(m.Translation, model.Position) + (scale * 0.8660254f);
                closest = MathF.Min(closest, animator.Reach - far);
            }
        }

        Assert.True(closest >= 0f, $"{playing}: a mesh reached {-closest} beyond the rig's reach of {animator.Reach}");
    }

    [Fact]
    public void The_view_volume_keeps_a_sphere_that_touches_it_and_drops_one_just_outside()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var camera = host.World.CreateObject("Camera").AddComponent<CameraComponent>();
        camera.FieldOfView = 90f;
        // A square screen makes the horizontal angle equal to the vertical 90 degrees, which the
        // sums below rely on.
        host.World.Screen.Resize(100, 100);
        var frustum = new ViewFrustum(camera.ViewProjection);

        // At 10 units ahead a 90 degree view is 10 units to each side; a sphere's distance to the side plane is
        // its offset past the edge times cos 45 degrees.
        Assert.True(frustum.Intersects(new Vector3(0f, 0f, 10f), 0.1f));
        // One unit past the edge is 1 * 0.707 from the side plane, so a radius of 0.8 touches the
        // view and 0.6 does not.
        Assert.True(frustum.Intersects(new Vector3(11f, 0f, 10f), 0.8f));
        Assert.False(frustum.Intersects(new Vector3(11f, 0f, 10f), 0.6f));
        // Behind the camera: from z = -2 a radius of 1.5 ends at -0.5, still behind, while 2.5
        // reaches 0.5 in front.
        Assert.False(frustum.Intersects(new Vector3(0f, 0f, -2f), 1.5f));
        Assert.True(frustum.Intersects(new Vector3(0f, 0f, -2f), 2.5f));
        // The nearest point, at 510, lies past the far plane, so the sphere is dropped though it
        // is straight ahead.
        Assert.False(frustum.Intersects(new Vector3(0f, 0f, 520f), 10f));
    }
}
