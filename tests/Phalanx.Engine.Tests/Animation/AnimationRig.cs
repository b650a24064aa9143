/*
 * Gives the animation tests a ready headless world and short builders for controllers. The
 * constructor makes a model of three parts and puts a recording receiver and an animator on it;
 * Step then advances the host by whole frames, and tests read the result from the part transforms
 * or the receiver. The static helpers build clips, states, transitions and parameters. Disposing
 * the rig disposes the host.
 */
using System.Numerics;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Hosting;

namespace Phalanx.Engine.Tests.Animation;

/// <summary>A headless world with a small model ("Model" with Body/LegL and Body/ArmR) and an animator on it.</summary>
internal sealed class AnimationRig : IDisposable
{
    /// <summary>
    /// The frame time is in seconds; with the default of 0.1, ten steps play a clip of length 1
    /// once at normal speed.
    /// </summary>
    public AnimationRig(AnimatorController controller, float frameTime = 0.1f, string? contentRoot = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 1, ContentRoot = contentRoot, ComponentAssemblies = new[] { typeof(AnimationRig).Assembly } }, frameTime);
        Model = World.CreateObject("Model");
        var body = World.CreateObject("Body", Model);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        LegL = World.CreateObject("LegL", body).Transform;
        LegL.LocalPosition = new Vector3(-0.2f, 0f, 0f);
        ArmR = World.CreateObject("ArmR", body).Transform;
        ArmR.LocalPosition = new Vector3(0.3f, 0.5f, 0f);
        Receiver = Model.AddComponent<RecordingReceiver>();
        Animator = Model.AddComponent<Animator>();
        // The controller is set last, when the parts that its tracks name already exist.
        Animator.Controller = controller;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject Model { get; }

    public Transform LegL { get; }

    public Transform ArmR { get; }

    public Animator Animator { get; }

    public RecordingReceiver Receiver { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    /// <summary>A clip that swings LegL about x from 0 to <paramref name="degrees"/> over its length.</summary>
    public static AnimationClip Swing(string name, float length, float degrees, bool loop = true) => new()
    {
        Name = name,
        Length = length,
        Loop = loop,
        Interpolation = AnimationInterpolation.Linear,
        Tracks =
        {
            new AnimationTrack
            {
                // The path starts below the animated object, so "Model" is not part of it.
                Path = "Body/LegL",
                Keys =
                {
                    new AnimationKey { Time = 0f, Rotation = Vector3.Zero },
                    new AnimationKey { Time = length, Rotation = new Vector3(degrees, 0f, 0f) },
                },
            },
        },
    };

    /// <summary>
    /// The clip has no tracks and so moves nothing; it serves tests of states and events. Events
    /// are added in the order given, unsorted, with times as fractions of the length, unlike the
    /// keys in Swing, whose last time is the length itself.
    /// </summary>
    public static AnimationClip Plain(string name, float length = 1f, bool loop = true, params (float Time, string Function)[] events)
    {
        var clip = new AnimationClip { Name = name, Length = length, Loop = loop };
        foreach (var (time, function) in events)
        {
            clip.Events.Add(new AnimationEvent { Time = time, Function = function });
        }

        return clip;
    }

    /// <summary>
    /// A null clip makes a state that poses nothing, which the layer tests use as the rest state.
    /// </summary>
    public static AnimatorState State(string name, AnimationClip? clip, float speed = 1f) => new() { Name = name, Clip = clip, Speed = speed };

    /// <summary>
    /// With no conditions given, the transition's condition list stays empty.
    /// </summary>
    public static AnimatorTransition Transition(string from, string to, params (string Parameter, AnimatorConditionMode Mode, float Threshold)[] conditions)
    {
        var t = new AnimatorTransition { From = from, To = to };
        foreach (var (p, m, v) in conditions)
        {
            t.Conditions.Add(new AnimatorCondition { Parameter = p, Mode = m, Threshold = v });
        }

        return t;
    }

    public static AnimatorParameter Parameter(string name, AnimatorParameterKind kind, float value = 0f) => new() { Name = name, Kind = kind, Default = value };

    /// <summary>
    /// Rotation about x in degrees, signed so that tests can compare it with the angles written in
    /// the clips.
    /// </summary>
    public static float PitchOf(Transform t) => Normalize(MathUtil.ToEulerDegrees(t.LocalRotation).X);

    /// <summary>
    /// Folds the upper half of the circle to negative angles: 330 becomes -30, while 180 stays as
    /// it is.
    /// </summary>
    private static float Normalize(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
