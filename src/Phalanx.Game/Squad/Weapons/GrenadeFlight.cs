using System.Collections;
using Phalanx.Engine.Routines;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// A grenade's flight as a routine body that can run again: slide to the ground point one frame at a time,
/// land, linger, go back to the pool. Each grenade keeps one and starts it again for every throw, where a
/// routine method would build a new iterator each time.
/// </summary>
internal sealed class GrenadeFlight : IEnumerator
{
    private const int FRESH = 0;
    private const int FLYING = 1;
    private const int LANDED = 2;
    private const int DONE = 3;

    private readonly Grenade _grenade;
    private readonly WaitInstruction _linger;
    private int _state = DONE;
    private float _time;

    public GrenadeFlight(Grenade grenade, float linger)
    {
        _grenade = grenade;
        _linger = Wait.Seconds(linger);
    }

    public object? Current { get; private set; }

    /// <summary>Makes the body ready for a new throw; hand it to the scheduler after this.</summary>
    public GrenadeFlight Begin()
    {
        _state = FRESH;
        _time = 0f;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_state)
        {
            case FRESH:
            case FLYING:
                if (_time < _grenade.FlightDuration)
                {
                    _time += _grenade.Time.DeltaTime;
                    _grenade.Fly(_time);
                    _state = FLYING;
                    Current = Wait.NextFrame;
                    return true;
                }

                _grenade.Land();
                _state = LANDED;
                Current = _linger;
                return true;
            case LANDED:
                _state = DONE;
                Current = null;
                _grenade.ReturnToPool();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Begin();
}
