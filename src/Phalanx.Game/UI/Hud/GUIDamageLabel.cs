using System.Globalization;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;
using Phalanx.Game.Enemies;

namespace Phalanx.Game.UI.Hud;

/// <summary>One floating damage number over a hit enemy; it removes itself after its delay.</summary>
public sealed class GUIDamageLabel : Component
{
    [Tunable]
    private UpdateMode _updateMode = UpdateMode.StayInStartPosition;

    [Tunable]
    private float _autodestroyDelay = 0.8f;

    [Tunable]
    private UiLabel? _label = null;

    // The same text drawn offset and dark below the number, so it reads on light floors too.
    [Tunable]
    private UiLabel? _shadowLabel = null;

    [Tunable]
    private string _format = "{0}";

    // Canvas units per second upwards, so numbers of quick hits do not sit on one another.
    [Tunable]
    private float _riseSpeed = 120f;

    private CameraComponent? _gameCamera;
    private EnemyBase? _enemy;
    private Vector3 _startPosition;
    private float _age;

    public UpdateMode Mode => _updateMode;

    public string Text => _label.Exists() ? _label!.Text : string.Empty;

    public EnemyBase? Enemy => _enemy;

    public void Initialize(float damage, EnemyBase enemy)
    {
        _gameCamera = HudPlacement.LevelCamera(World);
        _enemy = enemy;
        var text = SafeFormat.Format(World, _format, ((int)damage).ToString(CultureInfo.InvariantCulture));
        if (_label.Exists())
        {
            _label!.Text = text;
        }

        if (_shadowLabel.Exists())
        {
            _shadowLabel!.Text = text;
        }

        _startPosition = enemy.DamageLabelTransform.Position;
        Place(_startPosition);
    }

    protected override void OnBecameActive()
    {
        _age = 0f;
        World.Destroy(SceneObject, _autodestroyDelay);
    }

    protected override void OnLateUpdate()
    {
        _age += World.Time.DeltaTime;
        if (_updateMode == UpdateMode.None || !_gameCamera.Exists() || !_enemy.Exists())
        {
            return;
        }

        Place(_updateMode == UpdateMode.FollowCharacter ? _enemy!.DamageLabelTransform.Position : _startPosition);
    }

    private void Place(Vector3 world)
    {
        if (_gameCamera.Exists() && GetComponent<UiRect>() is { } rect)
        {
            HudPlacement.Place(rect, _gameCamera!, world, new Vector2(0f, -_riseSpeed * _age));
        }
    }
}
