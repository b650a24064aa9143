/*
 * Tests how an upper animator layer is laid over the base layer. RunAndShoot builds the shared
 * controller: the base swings the left leg without end, and the UpperBody layer rests in Empty
 * until it plays Fire, which turns only the right arm. The tests step in frames of 0.1 s and
 * compare the pitch of both limbs, so the expected angles follow from the frame count.
 */
using System.Numerics;
using Phalanx.Engine.Animation;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

public class AnimatorLayerTests
{
    /// <summary>
    /// A single key holds the arm at -30 degrees for the whole 0.4 s, so any other angle comes from
    /// layer weight or fading.
    /// </summary>
    private static AnimationClip Recoil() => new()
    {
        Name = "Fire",
        Length = 0.4f,
        Interpolation = AnimationInterpolation.Linear,
        Tracks = { new AnimationTrack { Path = "Body/ArmR", Keys = { new AnimationKey { Time = 0f, Rotation = new Vector3(-30f, 0f, 0f) } } } },
    };

    /// <summary>
    /// Run turns the leg 50 degrees in one second, so 5 degrees a frame. Empty has no clip and lets
    /// the base show through; Fire goes back to it at exit time 1, the end of its clip.
    /// </summary>
    private static AnimatorController RunAndShoot() => new()
    {
        Parameters = { Parameter("Shoot", AnimatorParameterKind.Trigger) },
        States = { State("Run", Swing("Run", 1f, 50f)) },
        Layers =
        {
            new AnimatorLayer
            {
                Name = "UpperBody",
                States = { State("Empty", null), State("Fire", Recoil()) },
                Transitions =
                {
                    Transition("Empty", "Fire", ("Shoot", AnimatorConditionMode.If, 0f)),
                    new AnimatorTransition { From = "Fire", To = "Empty", HasExitTime = true, ExitTime = 1f },
                },
            },
        },
    };

    [Fact]
    public void Upper_layer_poses_only_its_parts_while_the_base_keeps_running()
    {
        using var rig = new AnimationRig(RunAndShoot());
        rig.Step(2);
        Assert.Equal(10f, PitchOf(rig.LegL), 2);
        Assert.Equal(0f, PitchOf(rig.ArmR), 2);

        rig.Animator.SetTrigger("Shoot");
        rig.Step();
        Assert.True(rig.Animator.IsInState("Fire"));
        // CurrentStateName still gives the base layer's state, while IsInState also finds the
        // upper layer's.
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        Assert.Equal(15f, PitchOf(rig.LegL), 2);
        Assert.Equal(-30f, PitchOf(rig.ArmR), 2);

        rig.Step(5); // the shot is over: the arm shows the base layer again
        Assert.True(rig.Animator.IsInState("Empty"));
        Assert.Equal(0f, PitchOf(rig.ArmR), 2);
        // Eight frames in all make 40 degrees, so the shot neither paused nor restarted the run.
        Assert.Equal(40f, PitchOf(rig.LegL), 2);
    }

    [Fact]
    public void Layer_weight_blends_over_the_layers_below()
    {
        using var rig = new AnimationRig(RunAndShoot());
        var upper = rig.Animator.GetLayerIndex("UpperBody");
        // The base counts as layer 0, so the first entry of the controller's Layers has index 1.
        Assert.Equal(1, upper);
        rig.Animator.SetLayerWeight(upper, 0.5f);
        rig.Animator.Play("Fire");
        rig.Step();
        // Half of the recoil's -30 over a base pose of 0 gives -15.
        Assert.Equal(-15f, PitchOf(rig.ArmR), 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_upper_layer_fading_back_to_rest_eases_its_parts_back_to_the_base(float weight)
    {
        var controller = RunAndShoot();
        // The way back from Fire to Empty now takes 0.2 s, two frames, so a pose in between can be
        // seen.
        controller.Layers[0].Transitions[1].Duration = 0.2f;
        using var rig = new AnimationRig(controller);
        rig.Animator.SetLayerWeight(1, weight);
        rig.Animator.Play("Fire");
        var pitches = new List<float>();
        // Ten frames last 1 s, enough for the 0.4 s shot, the 0.2 s fade and some frames at rest.
        for (var i = 0; i < 10; i++)
        {
            rig.Step();
            pitches.Add(PitchOf(rig.ArmR));
        }

        // Full recoil first, then part of the way back while fading out, then the base pose again.
        var full = -30f * weight;
        Assert.Equal(full, pitches[0], 2);
        // At weight 0.5 the full recoil is -15, so some frame must lie between -14 and -1; a jump
        // straight to rest would give none.
        Assert.Contains(pitches, p => p > full + 1f && p < -1f);
        Assert.Equal(0f, pitches[^1], 3);
        Assert.True(rig.Animator.IsInState("Empty"));
    }

    [Fact]
    public void State_names_are_unique_across_layers()
    {
        var controller = RunAndShoot();
        controller.Layers[0].States[0].Name = "Run";
        // The transitions still name Empty, which the renaming removed. Left in, they could raise
        // an error of their own in place of the duplicate name.
        controller.Layers[0].Transitions.Clear();
        using var rig = new AnimationRig(controller);
        // The controller is checked on the first step, not when it is assigned in the rig's
        // constructor.
        var e = Assert.Throws<Content.ContentException>(() => rig.Step());
        Assert.Equal("layers[0].states[0].name", e.Field);
    }
}
