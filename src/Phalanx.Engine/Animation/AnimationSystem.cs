using System.Diagnostics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Animation;

/// <summary>
/// Steps every live animator once per frame in the simulation phase, in the order they became active:
/// times advance, events crossed are delivered, transitions are taken and poses written to the parts.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    /// <summary>
    /// Slack on the step's guess of what the camera sees (world units): the guess reads last frame's placement of
    /// the rig and this frame's camera before the late updates move it, and a rig guessed in view is posed at once,
    /// while the animator's data is still in cache, instead of in the pass before the draw.
    /// </summary>
    private const float GuessMargin = 1f;

    /// <summary>
    /// Frames a guess is kept (a power of two): it costs a read of the rig's node, a cache miss per rig, and only
    /// decides where the pose is written, never what shows, so each rig looks again every few frames, staggered.
    /// </summary>
    private const int GuessFrames = 8;

    private readonly List<Animator?> _animators = new();
    private readonly World _world;
    private readonly UnseenPosePass _unseen = new();
    private StateBehaviourTypes? _behaviourTypes;
    private bool _hasGaps;
    private long _stepTicks;

    private AnimationSystem(World world) => _world = world;

    public int Count => _animators.Count;

    /// <summary>Of the last frame's poses left for the draw, how many there were and how many the camera saw.</summary>
    public (int Deferred, int Posed) LastDeferredPoses => (_unseen.LastDeferred, _unseen.LastPosed);

    /// <summary>Time spent stepping the animators and posing the rigs that came into view, since installed (for benchmarks).</summary>
    public TimeSpan Elapsed => TimeSpan.FromSeconds((double)(_stepTicks + _unseen.Ticks) / Stopwatch.Frequency);

    internal StateBehaviourTypes BehaviourTypes => _behaviourTypes ??= new StateBehaviourTypes(_world.Options.ComponentAssemblies);

    /// <summary>The system of a world, installed on first use.</summary>
    public static AnimationSystem Of(World world)
    {
        var system = world.GetService<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem(world);
            world.SetService(system);
            world.AddSystem(system, WorldPhase.Simulation);
            world.AddSystem(system._unseen, WorldPhase.BeforeDraw);
        }

        return system;
    }

    public void Step(World world)
    {
        var started = Stopwatch.GetTimestamp();

        // Rigs that may skip their pose and are out of the camera's view now leave it for the pass before the draw,
        // which looks again with the camera where the late updates leave it.
        var camera = DrawList.DrawingCamera(world);
        var frustum = camera is null ? default : new ViewFrustum(camera.ViewProjection);
        var store = world.Transforms;
        var frame = world.Time.FrameCount;

        // Animators activated by an event during this pass start next frame.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsActiveAndEnabled)
            {
                continue;
            }

            var dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime;
            try
            {
                if (!a.PrepareStep())
                {
                    continue;
                }

                var defer = false;
                if (a.MaySkipPose)
                {
                    if (camera is null)
                    {
                        defer = true;
                    }
                    else
                    {
                        if (((frame + i) & (GuessFrames - 1)) == 0 || !a.HasViewGuess)
                        {
                            a.GuessedInView = GuessSeen(a, store, in frustum);
                        }

                        defer = !a.GuessedInView;
                    }
                }

                if (a.Tick(dt, defer))
                {
                    _unseen.Add(a);
                }
            }
            catch (Exception e) when (world.HandleError(e, a))
            {
            }
        }

        if (_hasGaps)
        {
            // Closed in place: a predicate's delegate would be made at the first gap, mid-fight.
            var kept = 0;
            for (var i = 0; i < _animators.Count; i++)
            {
                if (_animators[i] is { } a)
                {
                    a.SystemIndex = kept;
                    _animators[kept++] = a;
                }
            }

            _animators.RemoveRange(kept, _animators.Count - kept);
            _hasGaps = false;
        }

        _stepTicks += Stopwatch.GetTimestamp() - started;
    }

    private static bool GuessSeen(Animator a, TransformStore store, ref readonly ViewFrustum frustum)
    {
        // Last frame's matrix as the store holds it: bringing it up to date now would be done again after physics.
        var slot = a.Transform.Slot;
        return slot < 0 || UnseenPosePass.Seen(in store.Nodes[slot].World, a.Reach, GuessMargin, in frustum);
    }

    internal void Register(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var i = animator.SystemIndex;
        if (i >= 0 && i < _animators.Count && _animators[i] == animator)
        {
            _animators[i] = null;
            _hasGaps = true;
        }

        animator.SystemIndex = -1;
    }
}
