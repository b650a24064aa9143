using System.Numerics;

namespace Phalanx.Engine.Input;

/// <summary>
/// Input driven by code: tests and the autoplay player set what is held, or queue actions for coming
/// frames (a tap is a press in one frame and a release in the next).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Queue<Action<InputState>> _queued = new();
    private readonly HashSet<Key> _held = new();
    private Vector2 _pointer;
    private bool _pointerHeld;

    public Vector2 GamepadStick { get; set; }

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key) => _held.Remove(key);

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PointerDown(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = true;
    }

    public void PointerUp() => _pointerHeld = false;

    /// <summary>Press in the next frame, release in the frame after.</summary>
    public void Tap(Vector2 position)
    {
        _queued.Enqueue(_ => PointerDown(position));
        _queued.Enqueue(_ => PointerUp());
    }

    /// <summary>Runs an action at the start of a coming frame, one queued action per frame.</summary>
    public void Enqueue(Action<InputState> action) => _queued.Enqueue(action);

    public bool HasQueuedActions => _queued.Count > 0;

    public void Poll(InputState state, World world)
    {
        if (_queued.Count > 0)
        {
            _queued.Dequeue()(state);
        }

        state.SetPointer(_pointer, _pointerHeld);
        foreach (var key in AllKeys)
        {
            state.SetKey(key, _held.Contains(key));
        }

        state.GamepadLeftStick = GamepadStick;
        state.GamepadConnected = GamepadStick != Vector2.Zero;
    }
}
