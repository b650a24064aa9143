using System.Runtime.CompilerServices;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Camera;

/// <summary>Asks for a camera shake each time its object becomes active: put on an explosion effect, it shakes at every blast (pooled reuse included).</summary>
public sealed class CameraShakeSource : Component
{
    [Tunable]
    [Range(0, 10)]
    private float _strength = 0.3f;

    protected override void OnBecameActive() => CameraShake.Request(_strength);

    // A blast built ahead into the pool readies the shake's class (its reset registration) now, not at the
    // first blast of a fight, in a level without a camera rig to have done it.
    protected override void OnWarm() => RuntimeHelpers.RunClassConstructor(typeof(CameraShake).TypeHandle);
}
