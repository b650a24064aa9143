using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Routines;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Squad.Stats;

/// <summary>
/// A temporary slow added at run time to a character that moves: its speed drops to a share of its
/// speed before slowing (never above <see cref="MAX_SLOWED_SPEED"/>), stays there, eases back, and the
/// component then removes itself.
/// </summary>
public sealed class SpeedReducer : Component
{
    public const float MAX_SLOWED_SPEED = 15f;

    private IMoving? _moving;
    private float _defaultSpeed;
    private Routine? _routine;
    private SceneObject? _fx;
    private bool _isDeinitialized;

    public bool IsRunning => _routine is { IsRunning: true };

    /// <summary>The speed before slowing, restored at the end.</summary>
    public float DefaultSpeed => _defaultSpeed;

    public SceneObject? Fx => _fx;

    /// <summary>Starts slowing unless it already runs (a running slow is left as it is).</summary>
    public void Initialize(ISpeedReducerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (IsRunning || _isDeinitialized)
        {
            return;
        }

        _routine = StartRoutine(Slow(settings));
    }

    /// <summary>Restores the speed before slowing and removes the component.</summary>
    public void Deinitialize()
    {
        if (_isDeinitialized)
        {
            return;
        }

        _isDeinitialized = true;
        StopRoutine(_routine);
        if (_moving is not null)
        {
            _moving.Speed = _defaultSpeed;
        }

        World.Destroy(this);
    }

    private IEnumerator Slow(ISpeedReducerSettings settings)
    {
        _moving = GetComponent<IMoving>();
        if (_moving is null)
        {
            // Nothing here moves: nothing to slow.
            Deinitialize();
            yield break;
        }

        _defaultSpeed = _moving.Speed;
        ShowFx(settings);
        _moving.Speed = Math.Clamp(_defaultSpeed * settings.SpeedValueFromBase, 0f, MAX_SLOWED_SPEED);
        yield return Wait.Seconds(settings.Duration);

        var startSpeed = _moving.Speed;
        var t = 0f;
        while (t < settings.DurationToNormal)
        {
            t += Time.DeltaTime;
            _moving.Speed = startSpeed + ((_defaultSpeed - startSpeed) * Math.Clamp(t / settings.DurationToNormal, 0f, 1f));
            yield return Wait.NextFrame;
        }

        Deinitialize();
    }

    private void ShowFx(ISpeedReducerSettings settings)
    {
        if (settings.FxTemplate is not { } template)
        {
            return;
        }

        // One slowing effect per character: a repeated slow keeps the one already shown.
        var transform = SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (string.Equals(transform.GetChild(i).SceneObject.Name, template.Name, StringComparison.Ordinal))
            {
                _fx = transform.GetChild(i).SceneObject;
                return;
            }
        }

        _fx = World.Instantiate(template, SceneObject);
        _fx.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
