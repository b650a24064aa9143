namespace Phalanx.Engine.Tests.Core;

/// <summary>
/// Runs an action once, in its late update of the next frame: after the simulation and the animation step,
/// before the draw, where a test pokes what a late update of the game could.
/// </summary>
internal sealed class LateHook : Component
{
    public Action? Next { get; set; }

    protected internal override void OnLateUpdate()
    {
        var next = Next;
        Next = null;
        next?.Invoke();
    }
}
