using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Utils;

/// <summary>Destroys its object a fixed time of game clock after it became active (one-shot effects).</summary>
public sealed class ParticleSystemAutodestroyer : Phalanx.Engine.Component
{
    [Tunable]
    private float _timer;

    public float Timer
    {
        get => _timer;
        set => _timer = value;
    }

    protected override void OnBecameActive() => World.Destroy(SceneObject, _timer);
}
