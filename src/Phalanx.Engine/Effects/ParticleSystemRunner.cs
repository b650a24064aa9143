using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Effects;

/// <summary>
/// Steps every live particle effect in the simulation phase (game time) and adds their particles to the
/// draw list in the draw phase. Installed on a world the first time an effect becomes active.
/// </summary>
public sealed class ParticleSystemRunner : IWorldSystem
{
    private readonly List<ParticleEffect?> _effects = new();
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
            var e = _effects[i];
            if (e is null || !e.IsActiveAndEnabled)
            {
                continue;
            }

            e.Simulate(dt);
            if (e.DestroyWhenFinished && e.HasPlayed && !e.IsAlive())
            {
                world.Pool.Release(e.SceneObject);
            }
        }

        Compact();
    }

    internal void Register(ParticleEffect effect)
    {
        if (effect.RunnerIndex >= 0)
        {
            return;
        }

        effect.RunnerIndex = _effects.Count;
        _effects.Add(effect);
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

        _effects.RemoveAll(static e => e is null);
        for (var i = 0; i < _effects.Count; i++)
        {
            _effects[i]!.RunnerIndex = i;
        }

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
