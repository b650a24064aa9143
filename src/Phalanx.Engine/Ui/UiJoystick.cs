using System.Numerics;
using Phalanx.Engine.Input;

namespace Phalanx.Engine.Ui;

/// <summary>
/// An on-screen floating stick: pressing anywhere in its area places the stick there, dragging deflects it.
/// <see cref="Direction"/> is x right and y up the screen, length at most 1. Without a press it falls back to
/// the gamepad's left stick, then WASD or the arrow keys. Needs a raycast graphic on its area (a transparent image).
/// </summary>
public sealed class UiJoystick : Component, IUiPointerHandler, IUiDragHandler
{
    private Vector2 _pointerDirection;
    private Vector2 _origin;
    private Vector2 _restPosition;
    private bool _hasRestPosition;
    private bool _held;

    /// <summary>The stick's base; a floating stick moves its pivot to the press.</summary>
    public UiRect? Background { get; set; }

    /// <summary>The knob, a child of the base anchored at its centre.</summary>
    public UiRect? Handle { get; set; }

    /// <summary>Deflection in canvas units that gives a full direction.</summary>
    public float Radius { get; set; } = 150f;

    /// <summary>Directions shorter than this (0..1) read as zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>False keeps the base where it was designed; presses still start anywhere in the area.</summary>
    public bool Floating { get; set; } = true;

    public bool HideWhenReleased { get; set; } = true;

    public bool UseKeyboardAndGamepad { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>A finger (or the mouse) is on the stick.</summary>
    public bool IsHeld => _held;

    public Vector2 Direction
    {
        get
        {
            if (_held)
            {
                return ApplyDeadZone(_pointerDirection);
            }

            if (!UseKeyboardAndGamepad || !IsAttached || !IsActiveAndEnabled)
            {
                return Vector2.Zero;
            }

            var input = World.Input;
            var stick = ApplyDeadZone(ClampLength(input.GamepadLeftStick));
            if (stick != Vector2.Zero)
            {
                return stick;
            }

            var keys = new Vector2(
                Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left),
                Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down));
            return keys == Vector2.Zero ? keys : Vector2.Normalize(keys);
        }
    }

    bool IUiPointerHandler.AcceptsPointer => Interactable;

    bool IUiDragHandler.UsesDragThreshold => false;

    /// <summary>Centres the knob and returns the base to rest; the direction is zero until the pointer moves again.</summary>
    public void Reset()
    {
        _pointerDirection = Vector2.Zero;
        if (Handle is not null)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }

        if (!_held && Background is not null)
        {
            CaptureRestPosition();
            if (Floating)
            {
                Background.AnchoredPosition = _restPosition;
            }

            if (HideWhenReleased)
            {
                Background.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Behaves as if the finger were lifted: the current press no longer steers.</summary>
    public void Release()
    {
        _held = false;
        Reset();
    }

    void IUiPointerHandler.OnPointerDown(in UiPointerEvent e)
    {
        _held = true;
        _origin = e.Position;
        CaptureRestPosition();
        if (Background is not null)
        {
            if (Floating)
            {
                Background.SetPivotPosition(e.Position);
            }
            else
            {
                _origin = Background.PivotPosition;
            }

            Background.SceneObject.SetActive(true);
        }

        Steer(e.Position);
    }

    void IUiPointerHandler.OnPointerUp(in UiPointerEvent e) => Release();

    void IUiDragHandler.OnDragBegin(in UiPointerEvent e)
    {
    }

    void IUiDragHandler.OnDrag(in UiPointerEvent e)
    {
        if (_held)
        {
            Steer(e.Position);
        }
    }

    void IUiDragHandler.OnDragEnd(in UiPointerEvent e)
    {
    }

    protected internal override void OnCreated() => Reset();

    protected internal override void OnBecameInactive() => Release();

    // The designed place is read the first time it is needed: a parent's set-up may reset the stick before
    // the stick's own creation callback has run.
    private void CaptureRestPosition()
    {
        if (!_hasRestPosition && Background is not null)
        {
            _restPosition = Background.AnchoredPosition;
            _hasRestPosition = true;
        }
    }

    private static float Axis(InputState input, Key a, Key b) => input.IsHeld(a) || input.IsHeld(b) ? 1f : 0f;

    private static Vector2 ClampLength(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;

    private Vector2 ApplyDeadZone(Vector2 v) => v.Length() < DeadZone ? Vector2.Zero : v;

    private void Steer(Vector2 position)
    {
        var offset = position - _origin;
        var radius = Radius > 0f ? Radius : 1f;
        var deflection = ClampLength(offset / radius);
        if (Handle is not null)
        {
            Handle.AnchoredPosition = deflection * radius;
        }

        // Canvas y runs down the screen; the direction's y runs up.
        _pointerDirection = new Vector2(deflection.X, -deflection.Y);
    }
}
