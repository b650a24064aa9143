using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Utils;

/// <summary>
/// Removes its object a fixed time of game clock after it became active (one-shot effects): back to the world's
/// pool when it came from there, destroyed otherwise.
/// </summary>
public sealed class ParticleSystemAutodestroyer : Phalanx.Engine.Component
{
    [Tunable]
    private float _timer;

    public float Timer
    {
        get => _timer;
        set => _timer = value;
    }

    protected override void OnBecameActive() => World.Pool.Release(SceneObject, _timer);
}
