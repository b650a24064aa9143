/*
 * Compares the rotations and positions that land on a rig's parts with values worked out from the
 * clip's keys. Each test wraps a clip in a one-state controller through OneState, plays it on an
 * AnimationRig and reads the joints after a step. The rig steps 0.1 s at a time unless a test
 * passes another step. Samples are kept apart from the keys and shared between animators, which is
 * why the tests cover editing a clip, sharing it, and keys that are single or repeated.
 */
using System.Numerics;
using Phalanx.Engine.Animation;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

/// <summary>The per-animator copy of a clip's channels and the segment search give the poses the keys say.</summary>
public class PoseSamplingTests
{
    /// <summary>
    /// The state takes the clip's name, so a test can pass that name to Play.
    /// </summary>
    private static AnimatorController OneState(AnimationClip clip) => new() { States = { State(clip.Name, clip) } };

    [Fact]
    public void Keys_edited_on_a_playing_clip_show_after_Invalidate()
    {
        var clip = Swing("Swing", 1f, 80f);
        using var rig = new AnimationRig(OneState(clip));
        rig.Step(5); // 0.5 s: half way
        Assert.Equal(40f, PitchOf(rig.LegL), 2);

        clip.Tracks[0].Keys[1].Rotation = new Vector3(40f, 0f, 0f);
        // The key was changed in place, so the animator goes on with its earlier samples until the
        // clip is told.
        clip.Invalidate();
        rig.Step(); // 0.6 s of the edited swing
        // The clock runs on through the edit: 0.6 of 40 degrees is 24, where the old key would
        // give 48.
        Assert.Equal(24f, PitchOf(rig.LegL), 2);
    }

    /// <summary>
    /// Builds a new clip on each call, which is how one rig gets a copy of its own. The keys are
    /// unevenly spaced, the one at 0.9 s sets no Position, and the first and last match so that the
    /// loop closes without a jump.
    /// </summary>
    private static AnimationClip Wave(string name) => new()
    {
        Name = name,
        Length = 1.2f,
        Loop = true,
        Interpolation = AnimationInterpolation.Smooth,
        Tracks =
        {
            new AnimationTrack
            {
                Path = "Body/LegL",
                Keys =
                {
                    new AnimationKey { Time = 0f, Rotation = new Vector3(-30f, 5f, 0f), Position = Vector3.Zero },
                    new AnimationKey { Time = 0.4f, Rotation = new Vector3(35f, -5f, 10f), Position = new Vector3(0f, 0.05f, 0f) },
                    new AnimationKey { Time = 0.9f, Rotation = new Vector3(10f, 0f, -10f) },
                    new AnimationKey { Time = 1.2f, Rotation = new Vector3(-30f, 5f, 0f), Position = Vector3.Zero },
                },
            },
            new AnimationTrack { Path = "Body/ArmR", Keys = { new AnimationKey { Time = 0f, Rotation = new Vector3(-90f, 0f, 0f) } } },
        },
    };

    [Fact]
    public void Animators_sharing_a_clip_at_the_same_and_other_times_pose_as_one_playing_its_own_copy()
    {
        // The clip's samples are shared: a rig in step with another, and one three frames behind, must see
        // exactly what a rig with its own copy of the clip sees.
        var shared = Wave("Wave");
        using var ahead = new AnimationRig(OneState(shared), 1f / 30f);
        using var inStep = new AnimationRig(OneState(shared), 1f / 30f);
        using var behind = new AnimationRig(OneState(shared), 1f / 30f);
        using var alone = new AnimationRig(OneState(Wave("Wave")), 1f / 30f);
        // These two take one step, then wait until frame 3. At the end they have taken 88 steps
        // and the leading pair 90, so the shared clip is sampled at two different times in each
        // round.
        behind.Step();
        alone.Step();
        for (var frame = 0; frame < 90; frame++)
        {
            ahead.Step();
            inStep.Step();
            if (frame >= 3)
            {
                behind.Step();
                alone.Step();
                // Compared without tolerance: both rigs have taken the same number of steps, so
                // sharing must not change a single bit.
                Assert.Equal(alone.LegL.LocalRotation, behind.LegL.LocalRotation);
                Assert.Equal(alone.LegL.LocalPosition, behind.LegL.LocalPosition);
                Assert.Equal(alone.ArmR.LocalRotation, behind.ArmR.LocalRotation);
            }

            Assert.Equal(ahead.LegL.LocalRotation, inStep.LegL.LocalRotation);
        }

        // Shows that the lag was real; had the rigs been in step, the comparisons above would say
        // nothing about different times.
        Assert.NotEqual(ahead.LegL.LocalRotation, behind.LegL.LocalRotation);
    }

    [Fact]
    public void A_single_rotation_key_holds_that_rotation_exactly()
    {
        var clip = new AnimationClip
        {
            Name = "Hold",
            Length = 1f,
            Tracks = { new AnimationTrack { Path = "Body/LegL", Keys = { new AnimationKey { Time = 0.5f, Rotation = new Vector3(-35f, 10f, 5f) } } } },
        };
        using var rig = new AnimationRig(OneState(clip));
        // Read before the first step, because the key's rotation is applied on top of the rest
        // rotation. The frames at 0.1 to 0.3 s lie before the key at 0.5 s, and its value must
        // hold there too.
        var rest = rig.LegL.LocalRotation;
        for (var i = 0; i < 3; i++)
        {
            rig.Step();
            Assert.Equal(Quaternion.Normalize(rest * MathUtil.FromEulerDegrees(new Vector3(-35f, 10f, 5f))), rig.LegL.LocalRotation);
        }
    }

    [Theory]
    [InlineData(0.25f, 10f)] // between the first two keys
    [InlineData(0.5f, 20f)] // exactly on the first of two keys at the same time: the binary search's pick
    [InlineData(0.75f, 50f)] // after the repeated time, from the second of them
    [InlineData(0.95f, 58f)]
    public void A_linear_channel_with_a_repeated_key_time_samples_each_segment(float seconds, float expected)
    {
        // The jump from 20 to 40 degrees takes no time, so a segment of zero length must not be
        // divided by. At 0.95 s the last segment gives 40 + 20 * 0.9 = 58.
        var clip = new AnimationClip
        {
            Name = "Snap",
            Length = 1f,
            Loop = false,
            Interpolation = AnimationInterpolation.Linear,
            Tracks =
            {
                new AnimationTrack
                {
                    Path = "Body/LegL",
                    Keys =
                    {
                        new AnimationKey { Time = 0f, Rotation = Vector3.Zero },
                        new AnimationKey { Time = 0.5f, Rotation = new Vector3(20f, 0f, 0f) },
                        new AnimationKey { Time = 0.5f, Rotation = new Vector3(40f, 0f, 0f) },
                        new AnimationKey { Time = 1f, Rotation = new Vector3(60f, 0f, 0f) },
                    },
                },
            },
        };
        using var rig = new AnimationRig(OneState(clip));
        rig.Step();
        // The clip lasts 1 s, so seconds and normalised time are the same number. The step after
        // Play shows the start time itself: 0.25 gives 10 degrees, not the 14 of 0.35 s.
        rig.Animator.Play("Snap", seconds);
        rig.Step();
        Assert.Equal(expected, PitchOf(rig.LegL), 2);
    }
}
