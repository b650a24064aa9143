using System.Numerics;
using Phalanx.Engine.Hosting;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Drives the interface of a headless world through real pointer input (scripted taps and drags stepped
/// frame by frame), so a press only lands when the control is visible, top-most, interactable and input is on.
/// </summary>
public sealed class UiTestDriver
{
    private const int MaxFramesPerGesture = 600;
    private readonly HeadlessHost _host;

    public UiTestDriver(HeadlessHost host)
    {
        _host = host;
        Ui = UiSystem.Install(host.World);
    }

    public UiSystem Ui { get; }

    /// <summary>
    /// Taps the centre of the visible part of the button or toggle of that name (active ones first) and
    /// returns whether its action ran. Throws when the world has no control of that name at all.
    /// </summary>
    public bool Press(string name)
    {
        var control = FindControl(name) ?? throw new InvalidOperationException($"No button or toggle named '{name}'.");
        var before = control.ActivationCount;
        PressAt(ScreenPointOf(control));
        return control.ActivationCount > before;
    }

    /// <summary>Where a tap on the named element would land, in screen pixels.</summary>
    public Vector2 ScreenPointOf(string name)
    {
        var obj = FindObject(name) ?? throw new InvalidOperationException($"No interface element named '{name}'.");
        return ScreenPointOf(obj.GetComponent<Component>()!);
    }

    /// <summary>Taps a screen pixel: down in one frame, up in the next.</summary>
    public void PressAt(Vector2 screenPixel)
    {
        _host.Input.Tap(screenPixel);
        RunQueue();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in equal steps (one per frame) and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        var input = _host.Input;
        input.Enqueue(_ => input.PointerDown(from));
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)Math.Max(1, steps));
            input.Enqueue(_ => input.MovePointer(p));
        }

        if (release)
        {
            input.Enqueue(_ => input.PointerUp());
        }

        RunQueue();
    }

    private static Vector2 ScreenPointOf(Component c)
    {
        var rect = c.GetComponent<UiRect>() ?? c.GetComponentInParent<UiRect>();
        if (rect is null)
        {
            throw new InvalidOperationException($"'{c.Name}' has no rectangle to press.");
        }

        return UiSystem.TryGetVisibleScreenRect(rect, out var visible) ? visible.Center : rect.ScreenRect.Center;
    }

    private UiSelectable? FindControl(string name)
    {
        UiSelectable? fallback = null;
        foreach (var s in _host.World.FindAll<UiSelectable>(includeInactive: true))
        {
            if (s.Name != name)
            {
                continue;
            }

            if (s.IsActiveAndEnabled)
            {
                return s;
            }

            fallback ??= s;
        }

        return fallback;
    }

    private SceneObject? FindObject(string name)
    {
        SceneObject? fallback = null;
        foreach (var r in _host.World.FindAll<UiRect>(includeInactive: true))
        {
            if (r.Name != name)
            {
                continue;
            }

            if (r.SceneObject.ActiveInHierarchy)
            {
                return r.SceneObject;
            }

            fallback ??= r.SceneObject;
        }

        return fallback;
    }

    private void RunQueue()
    {
        if (_host.RunUntil(() => !_host.Input.HasQueuedActions, MaxFramesPerGesture) < 0)
        {
            throw new InvalidOperationException("Scripted input did not drain.");
        }
    }
}
