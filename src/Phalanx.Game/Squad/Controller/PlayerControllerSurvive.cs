using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Controller;

/// <summary>The squad of survive levels; it behaves exactly as the base.</summary>
public class PlayerControllerSurvive : PlayerController
{
    // The level's enemy generator; kept for the scene's wiring, never read.
    [Tunable]
    private Component? _enemyGenerator = null;

    internal Component? EnemyGenerator => _enemyGenerator;

    public override void Initialize(List<bool>? characters) => base.Initialize(characters);

    public override void PrepareGame(Action? onComplete) => base.PrepareGame(onComplete);

    protected override void OnBecameActive() => base.OnBecameActive();

    protected override void OnBecameInactive() => base.OnBecameInactive();
}
