namespace Phalanx.Game.Core.Utils;

/// <summary>Turns an animation event into a plain event.</summary>
public sealed class AnimationEventReciver : Phalanx.Engine.Component
{
    public event Action? OnEventFired;

    /// <summary>Called by an animation event.</summary>
    public void FireEvent() => OnEventFired?.Invoke();
}
