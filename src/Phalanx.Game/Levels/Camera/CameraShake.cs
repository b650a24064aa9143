using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Levels.Camera;

/// <summary>
/// Shakes the level camera for a moment when something asks (<see cref="Request"/>: an explosion, a boss
/// taking a hit), unless the player turned it off ("IS_CAMERA_SHAKE_KEY"). It offsets the camera object
/// after the framing blends have placed it, and takes its own offset back first, so a blend that moved the
/// camera meanwhile is kept. The tremble is a fixed pattern of the shake's own clock, so it draws nothing
/// from the world's random source and a replayed level plays the same.
/// </summary>
public sealed class CameraShake : Component
{
    private CameraShakeSettings _settings = new();
    private float _strength;
    private float _clock;
    private Vector3 _applied;
    private Vector3 _placedAt;
    private bool _hasApplied;

    /// <summary>Someone asked for a shake of the given strength (world units at its peak).</summary>
    public static event Action<float>? OnShakeRequested;

    /// <summary>The shake's current strength (0 when still).</summary>
    public float Strength => _strength;

    public static void Request(float strength) => OnShakeRequested?.Invoke(strength);

    static CameraShake() => StaticResets.Register(ResetEvents);

    public void Configure(CameraShakeSettings settings) => _settings = settings;

    internal static void ResetEvents() => OnShakeRequested = null;

    protected override void OnBecameActive() => OnShakeRequested += Shake;

    protected override void OnBecameInactive()
    {
        OnShakeRequested -= Shake;
        TakeBack();
        _strength = 0f;
    }

    protected override void OnLateUpdate()
    {
        TakeBack();
        if (_strength <= 0f)
        {
            return;
        }

        _clock += Time.DeltaTime;
        _strength = MathF.Max(0f, _strength - (Time.DeltaTime * _settings.MaxStrength / _settings.Duration));
        var phase = _clock * _settings.Frequency * MathF.Tau;
        var offset = new Vector3(MathF.Sin(phase), MathF.Sin((phase * 1.37f) + 1.1f) * 0.6f, MathF.Sin((phase * 0.83f) + 2.3f)) * _strength;
        var transform = Transform;
        transform.LocalPosition += offset;
        _applied = offset;
        _placedAt = transform.LocalPosition;
        _hasApplied = true;
    }

    private void Shake(float strength)
    {
        if (strength <= 0f || (Saves.IsInitialized && Saves.IsCameraShake.Value == 0))
        {
            return;
        }

        _strength = MathF.Min(_settings.MaxStrength, _strength + strength);
    }

    // Our offset comes off again unless the camera was placed anew since (a framing blend), which replaced it.
    private void TakeBack()
    {
        if (!_hasApplied)
        {
            return;
        }

        var transform = Transform;
        if (transform.LocalPosition == _placedAt)
        {
            transform.LocalPosition -= _applied;
        }

        _hasApplied = false;
        _applied = Vector3.Zero;
    }
}
