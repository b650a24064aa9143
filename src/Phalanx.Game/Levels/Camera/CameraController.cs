using System.Collections;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels.Camera;

/// <summary>
/// Moves the level camera inside its rig between named framings with a timed, curve-shaped blend on the
/// game clock, and applies a colour scheme's background and fog. At most one blend runs: a new request
/// replaces the running one, whose callback is then never called.
/// </summary>
public sealed class CameraController : Component, IColorSchemeTarget
{
    public const float COUNT_DEPENDENT_DURATION = 0.5f;

    [Tunable]
    private List<CameraPositionSettings> _settings = new();

    [Tunable]
    private SceneObject? _cameraObject;

    [Tunable]
    private CameraComponent? _camera;

    [Tunable]
    private int _maxCount = 10;

    [Tunable]
    private Curve? _curve;

    [Tunable]
    private SceneObject? _lowestAnchor;

    [Tunable]
    private SceneObject? _highestAnchor;

    private Routine? _moveRoutine;

    public CameraComponent? Camera => _camera;

    public IReadOnlyList<CameraPositionSettings> Settings => _settings;

    /// <summary>The squad's soldier count for the count-dependent framing; the squad controller sets it.</summary>
    public Func<int>? SquadCountProvider { get; set; }

    /// <summary>A blend is running.</summary>
    public bool IsMoving => _moveRoutine is { IsRunning: true };

    /// <summary>Takes framings and the count-dependent range from settings; the anchors become children of the rig.</summary>
    public void Configure(CameraFramingSettings framing, SceneObject cameraObject, CameraComponent camera)
    {
        _settings = framing.Settings.Select(static s => new CameraPositionSettings
        {
            Type = s.Type,
            Anchor = s.Anchor,
            Curve = s.Curve,
            Duration = s.Duration,
            TargetPosition = s.TargetPosition,
            TargetRotation = s.TargetRotation,
        }).ToList();
        _cameraObject = cameraObject;
        _camera = camera;
        _maxCount = framing.MaxCount;
        _curve = framing.Curve;
        _lowestAnchor = MakeAnchor("LowestAnchor", framing.LowestPosition, framing.LowestRotation);
        _highestAnchor = MakeAnchor("HighestAnchor", framing.HighestPosition, framing.HighestRotation);
    }

    /// <summary>Blends (or jumps, when <paramref name="isImmedetely"/>) to the framing of a type, then calls <paramref name="onComplete"/>.</summary>
    public void SetSettings(CameraSettingsType type, bool isImmedetely, Action? onComplete = null)
    {
        StopRoutine(_moveRoutine);
        _moveRoutine = null;
        var settings = Saves.IsInitialized && Saves.IsCameraCountDependency.Value > 0 && type == CameraSettingsType.Default
            ? CountDependentSettings()
            : Find(type);
        _moveRoutine = StartRoutine(Move(settings, isImmedetely, onComplete));
    }

    public void SetColorScheme(ColorSchemeSettings settings)
    {
        if (_camera is not null)
        {
            _camera.ClearColor = settings.CameraColor;
        }

        World.RenderSettings.FogColor = settings.FogColor;
    }

    /// <summary>True when a framing of this type is configured (the boss framing is optional).</summary>
    public bool HasSettings(CameraSettingsType type) => _settings.Exists(s => s.Type == type);

    /// <summary>The framing for the current squad size: lowest to highest anchor by the curve at n / max count (whole-number quotient).</summary>
    public CameraPositionSettings CountDependentSettings()
    {
        var lowest = _lowestAnchor ?? throw new InvalidOperationException("The count-dependent framing needs its lowest and highest anchors.");
        var highest = _highestAnchor ?? throw new InvalidOperationException("The count-dependent framing needs its lowest and highest anchors.");
        var n = SquadCountProvider?.Invoke() ?? 0;
        var q = n / Math.Max(1, _maxCount);
        var a = Math.Clamp(_curve?.Evaluate(q) ?? q, 0f, 1f);
        return new CameraPositionSettings
        {
            Type = CameraSettingsType.Default,
            Duration = COUNT_DEPENDENT_DURATION,
            Curve = _settings.Count > 0 ? _settings[0].Curve : null,
            TargetPosition = Vector3.Lerp(lowest.Transform.LocalPosition, highest.Transform.LocalPosition, a),
            TargetRotation = Quaternion.Slerp(lowest.Transform.LocalRotation, highest.Transform.LocalRotation, a),
        };
    }

    private CameraPositionSettings Find(CameraSettingsType type)
    {
        foreach (var s in _settings)
        {
            if (s.Type == type)
            {
                return s;
            }
        }

        throw new InvalidOperationException($"The camera has no {type} framing.");
    }

    private IEnumerator Move(CameraPositionSettings settings, bool isImmedetely, Action? onComplete)
    {
        var moved = (_cameraObject ?? _camera?.SceneObject ?? throw new InvalidOperationException("The camera controller has no camera object.")).Transform;
        var startPosition = moved.LocalPosition;
        var startRotation = moved.LocalRotation;
        var targetPosition = settings.Anchor is { } anchor ? anchor.Transform.LocalPosition : settings.TargetPosition;
        var targetRotation = settings.Anchor is { } a ? a.Transform.LocalRotation : settings.TargetRotation;
        if (!isImmedetely)
        {
            var time = 0f;
            while (time < settings.Duration)
            {
                var x = time / settings.Duration;
                var t = Math.Clamp(settings.Curve?.Evaluate(x) ?? x, 0f, 1f);
                moved.LocalPosition = startPosition + (targetPosition - startPosition) * t;
                moved.LocalRotation = Quaternion.Slerp(startRotation, targetRotation, t);

                // Time counts the frames after the request, so a blend of d seconds lasts d seconds of frames.
                yield return Wait.NextFrame;
                time += Time.DeltaTime;
            }
        }

        moved.LocalPosition = targetPosition;
        moved.LocalRotation = targetRotation;
        _moveRoutine = null;
        onComplete?.Invoke();
    }

    private SceneObject MakeAnchor(string name, Vector3 position, Quaternion rotation)
    {
        var anchor = World.CreateObject(name, SceneObject);
        anchor.Transform.LocalPosition = position;
        anchor.Transform.LocalRotation = rotation;
        return anchor;
    }
}
