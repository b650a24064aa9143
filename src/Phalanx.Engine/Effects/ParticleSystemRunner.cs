using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Effects;

/// <summary>
/// Steps every awake particle effect in the simulation phase (game time) and adds their particles to the
/// draw list in the draw phase. Installed on a world the first time an effect becomes active.
/// </summary>
public sealed class ParticleSystemRunner : IWorldSystem
{
    private readonly List<ParticleEffect?> _effects = new();

    // Beside each entry: whether the effect may do anything this frame. An effect that is not playing and has
    // no particles neither simulates nor draws, so both passes skip it without reading the object (a crowd
    // carries a thousand idle muzzle flashes and hit effects); it wakes when it registers, plays or emits, or is told to destroy itself when finished.
    private bool[] _awake = new bool[64];
    private readonly DrawPass _draw;
    private bool _hasGaps;

    private ParticleSystemRunner() => _draw = new DrawPass(this);

    public int Count => _effects.Count;

    public static ParticleSystemRunner Of(World world)
    {
        var runner = world.GetService<ParticleSystemRunner>();
        if (runner is null)
        {
            runner = new ParticleSystemRunner();
            world.SetService(runner);
            world.AddSystem(runner, WorldPhase.Simulation);
            world.AddSystem(runner._draw, WorldPhase.Draw);
        }

        return runner;
    }

    public void Step(World world)
    {
        var dt = world.Time.DeltaTime;
        var count = _effects.Count;
        for (var i = 0; i < count; i++)
        {
            if (!_awake[i])
            {
                continue;
            }

            var e = _effects[i];
            if (e is null || !e.IsActiveAndEnabled)
            {
                continue;
            }

            e.Simulate(dt);
            if (e.DestroyWhenFinished && e.HasPlayed)
            {
                // Playing or with particles, it is alive whatever the effects below it do (it is one of its
                // own family while live), so they are gathered only once it is done.
                if (!e.IsPlaying && e.ParticleCount == 0 && !e.IsAlive())
                {
                    world.Pool.Release(e.SceneObject);
                }
            }
            else if (!e.IsPlaying && e.ParticleCount == 0)
            {
                // Idle until played or emitting again; one that removes itself when finished stays awake for
                // the check above, which also looks at the effects below it.
                _awake[i] = false;
            }
        }

        Compact();
    }

    /// <summary>The effect may simulate or draw from now on.</summary>
    internal void Wake(ParticleEffect effect)
    {
        var i = effect.RunnerIndex;
        if (i >= 0 && i < _effects.Count && _effects[i] == effect)
        {
            _awake[i] = true;
        }
    }

    internal void Register(ParticleEffect effect)
    {
        if (effect.RunnerIndex >= 0)
        {
            return;
        }

        effect.RunnerIndex = _effects.Count;
        effect.Runner = this;
        _effects.Add(effect);
        if (_awake.Length < _effects.Count)
        {
            Array.Resize(ref _awake, _awake.Length * 2);
        }

        _awake[effect.RunnerIndex] = true;
    }

    internal void Unregister(ParticleEffect effect)
    {
        var i = effect.RunnerIndex;
        if (i >= 0 && i < _effects.Count && _effects[i] == effect)
        {
            _effects[i] = null;
            _hasGaps = true;
        }

        effect.RunnerIndex = -1;
    }

    private void DrawAll(DrawList list)
    {
        for (var i = 0; i < _effects.Count; i++)
        {
            if (!_awake[i])
            {
                continue;
            }

            var e = _effects[i];
            if (e is not null && e.IsActiveAndEnabled)
            {
                e.Draw(list);
            }
        }
    }

    private void Compact()
    {
        if (!_hasGaps)
        {
            return;
        }

        var n = 0;
        for (var i = 0; i < _effects.Count; i++)
        {
            var e = _effects[i];
            if (e is not null)
            {
                e.RunnerIndex = n;
                _effects[n] = e;
                _awake[n] = _awake[i];
                n++;
            }
        }

        _effects.RemoveRange(n, _effects.Count - n);
        _hasGaps = false;
    }

    /// <summary>The draw-phase half of the runner.</summary>
    private sealed class DrawPass : IWorldSystem
    {
        private readonly ParticleSystemRunner _runner;

        public DrawPass(ParticleSystemRunner runner) => _runner = runner;

        public void Step(World world) => _runner.DrawAll(world.DrawList);
    }
}
