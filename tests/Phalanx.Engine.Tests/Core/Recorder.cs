/*
 * Turns engine callbacks into short strings such as "r.update", so that a test can check their
 * order by comparing lists. Several recorders given one list and different labels show how their
 * callbacks interleave.
 */
namespace Phalanx.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Can be replaced at any time; entries written before that, such as those made inside
    /// AddComponent, stay in the old list.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    public Action? OnUpdateAction { get; set; }

    protected internal override void OnWarm() => Journal.Add($"{Label}.warm");

    protected internal override void OnCreated() => Journal.Add($"{Label}.created");

    protected internal override void OnBecameActive() => Journal.Add($"{Label}.active");

    protected internal override void OnBecameInactive() => Journal.Add($"{Label}.inactive");

    protected internal override void OnBeforeFirstFrame() => Journal.Add($"{Label}.first");

    protected internal override void OnUpdate()
    {
        // Written before the action runs, so whatever the action adds to the journal follows this
        // entry.
        Journal.Add($"{Label}.update");
        OnUpdateAction?.Invoke();
    }

    protected internal override void OnLateUpdate() => Journal.Add($"{Label}.late");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroyed");

    protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Label}.focus:{hasFocus}");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.pause:{paused}");
}
