using System.Collections;
using Phalanx.Engine;

namespace Phalanx.Game.Enemies.Bosses;

/// <summary>A casting boss: it plays its own appearance and death, and always turns to face the squad.</summary>
public sealed class EnemyBossMage : EnemyBoss
{
    public override void Appear()
    {
        base.Appear();
        Animator?.SetTrigger("Spawn");
    }

    protected override void BossUpdate()
    {
        base.BossUpdate();
        if (PlayerController.Exists())
        {
            FaceHorizontally(PlayerController!.Position);
        }
    }

    protected override void DeathInternal()
    {
        base.DeathInternal();
        Animator?.SetTrigger("Die");
    }
}
