using Phalanx.Engine.Animation;

namespace Phalanx.Game.Core.Utils;

/// <summary>
/// Turns an animation event into a plain event. Clips name the function "FireEvent"; the enemies' melee
/// clip names its strike "Hit", which counts as the same call.
/// </summary>
public sealed class AnimationEventReciver : Phalanx.Engine.Component, IAnimationEventReceiver
{
    public const string FIRE_EVENT = "FireEvent";
    public const string HIT_EVENT = "Hit";

    public event Action? OnEventFired;

    /// <summary>Called by an animation event.</summary>
    public void FireEvent() => OnEventFired?.Invoke();

    public void OnAnimationEvent(AnimationEventInfo info)
    {
        if (info.Function is FIRE_EVENT or HIT_EVENT)
        {
            FireEvent();
        }
    }
}
