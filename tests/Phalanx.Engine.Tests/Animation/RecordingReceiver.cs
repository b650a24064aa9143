/*
 * Keeps the animation events in order of arrival, so tests can check their names and their number.
 */
using Phalanx.Engine.Animation;

namespace Phalanx.Engine.Tests.Animation;

internal sealed class RecordingReceiver : Component, IAnimationEventReceiver
{
    public List<AnimationEventInfo> Events { get; } = new();

    public List<string> Functions => Events.Select(e => e.Function).ToList();

    public void OnAnimationEvent(AnimationEventInfo info) => Events.Add(info);
}
