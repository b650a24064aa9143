namespace Phalanx.Engine.Animation;

/// <summary>Components on the animated object that implement this receive its clips' events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEventInfo info);
}
