/*
 * Rotates its object every frame and, when a bob height is set, moves it up and down from the
 * local position stored on activation.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>Turns its object about the vertical axis and bobs it, so pick-ups and pads catch the eye.</summary>
public class MapObjectSpinner : Component
{
    [Tunable]
    private float _degreesPerSecond = 90f;

    [Tunable]
    [Range(0, 10)]
    private float _bobHeight = 0f;

    [Tunable]
    [Range(0.01, 100)]
    private float _bobPeriod = 1.5f;

    private Vector3 _restPosition;
    private float _angle;

    protected override void OnBecameActive() => _restPosition = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        // The remainder keeps the angle within one turn: 350 plus a step of 20 gives 10.
        _angle = (_angle + (_degreesPerSecond * Time.DeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        if (_bobHeight > 0f)
        {
            var phase = (float)(Time.Time * 2.0 * Math.PI / _bobPeriod);
            // Sine is shifted from -1..1 to 0..1, so the object never dips below rest: a height of
            // 2 lifts it by 0 to 2, and by 1 at phase 0.
            Transform.LocalPosition = _restPosition + new Vector3(0f, _bobHeight * 0.5f * (1f + MathF.Sin(phase)), 0f);
        }
    }
}
