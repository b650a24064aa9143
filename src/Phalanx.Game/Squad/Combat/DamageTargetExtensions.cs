using Phalanx.Engine;
using Phalanx.Engine.Physics;

namespace Phalanx.Game.Squad.Combat;

public static class DamageTargetExtensions
{
    /// <summary>False for a missing target, one whose object is gone, or a dead one.</summary>
    public static bool IsAlive(this IDamageTarget? target) =>
        target is not null && target.ExistsObject() && target.Transform.Exists() && target.RemainHp > 0f;

    /// <summary>Present: not missing and its object not destroyed (dead or alive).</summary>
    public static bool IsPresent(this IDamageTarget? target) =>
        target is not null && target.ExistsObject() && target.Transform.Exists();

    /// <summary>The damage target on the collider's object or its ancestors, nearest first.</summary>
    public static IDamageTarget? FindDamageTarget(this Collider collider) => collider.FindInParents<IDamageTarget>();
}
