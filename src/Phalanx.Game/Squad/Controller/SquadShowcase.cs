using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// A stand-alone scene for looking at the squad (content/scenes/SquadTest): an open field, the squad template
/// with soldiers of every tier, a camera rig that follows it, practice targets, and a joystick that steers the
/// squad round a circle (or the keyboard and gamepad stick, when they are used).
/// </summary>
public class SquadShowcase : Component
{
    // Content paths, loaded once the layers they use are named (templates name their layers).
    [Tunable]
    private string _squadTemplate = "Characters/Squad";

    [Tunable]
    private string? _targetTemplate = null;

    [Tunable]
    private string? _weapon = null;

    // Tiers of the soldiers added at the start, in order.
    [Tunable]
    private int[] _tiers = Array.Empty<int>();

    [Tunable]
    private Vector3[] _targets = Array.Empty<Vector3>();

    [Tunable]
    private Dictionary<string, Color> _materials = new();

    [Tunable]
    [Range(4, 400)]
    private float _fieldSize = 60f;

    [Tunable]
    [Range(0.1, 4)]
    private float _cellSize = 0.5f;

    // The level camera's framings; the showcase starts in the start framing and blends to the play framing.
    [Tunable]
    private string _cameraFraming = CameraFramingSettings.DEFAULT_PATH;

    [Tunable]
    private Color _clearColor = new(0.66f, 0.78f, 0.87f);

    // The automatic joystick: seconds per lap of its circle; 0 stands still.
    [Tunable]
    [Range(0, 600)]
    private float _lapSeconds = 24f;

    [Tunable]
    [Range(0, 1)]
    private float _deflection = 0.6f;

    private PlayerController? _squad;
    private PlayerMovementsController? _movement;

    public PlayerController? Squad => _squad;

    protected override void OnCreated()
    {
        CombatLayers.Define(World);
        foreach (var (id, color) in _materials)
        {
            World.Materials.Get(id).Color = color;
        }

        var half = _fieldSize / 2f;
        var cells = (int)MathF.Ceiling(_fieldSize / _cellSize);
        NavigationSystem.Install(World).SetGrid(NavGrid.Open(new Vector3(-half, 0f, -half), _cellSize, cells, cells));

        var framing = World.Content.LoadSettings<CameraFramingSettings>(_cameraFraming);
        var rig = World.CreateObject("CameraRig").AddComponent<CameraController>();
        var cameraObject = World.CreateObject("Camera", rig.SceneObject);
        var camera = cameraObject.AddComponent<CameraComponent>();
        camera.FieldOfView = framing.FieldOfView;
        camera.ClearColor = _clearColor;
        rig.Configure(framing, cameraObject, camera);

        if (_targetTemplate is not null)
        {
            var target = World.Content.LoadTemplate(_targetTemplate);
            foreach (var position in _targets)
            {
                World.Instantiate(target, position, Quaternion.Identity);
            }
        }

        var squadObject = World.Instantiate(_squadTemplate);
        _squad = squadObject.GetComponent<PlayerController>();
        _movement = squadObject.GetComponent<PlayerMovementsController>();
        if (_squad is null)
        {
            return;
        }

        _squad.SetCameraController(rig);
        _squad.Initialize(null);
        foreach (var tier in _tiers)
        {
            _squad.AddCharacters(1, tier, Vector3.Zero, true);
        }

        if (_weapon is not null)
        {
            var weapon = World.Content.LoadSettings<WeaponSettings>(_weapon);
            foreach (var soldier in _squad.Characters)
            {
                soldier.SetWeapon(weapon);
            }
        }

        _squad.Activate();
        rig.Transform.Position = _squad.Transform.Position;
        _squad.PrepareGame(null);
    }

    protected override void OnUpdate()
    {
        if (_movement is null)
        {
            return;
        }

        var input = World.Input;
        var manual = Vector2.Zero;
        if (input.IsHeld(Phalanx.Engine.Input.Key.A) || input.IsHeld(Phalanx.Engine.Input.Key.Left))
        {
            manual.X -= 1f;
        }

        if (input.IsHeld(Phalanx.Engine.Input.Key.D) || input.IsHeld(Phalanx.Engine.Input.Key.Right))
        {
            manual.X += 1f;
        }

        if (input.IsHeld(Phalanx.Engine.Input.Key.W) || input.IsHeld(Phalanx.Engine.Input.Key.Up))
        {
            manual.Y += 1f;
        }

        if (input.IsHeld(Phalanx.Engine.Input.Key.S) || input.IsHeld(Phalanx.Engine.Input.Key.Down))
        {
            manual.Y -= 1f;
        }

        if (manual != Vector2.Zero)
        {
            _movement.OnDirectionChanged(Vector2.Normalize(manual));
            return;
        }

        if (_lapSeconds <= 0f)
        {
            _movement.OnDirectionChanged(Vector2.Zero);
            return;
        }

        // Heading along a circle: the tangent turns once per lap.
        var angle = (float)(Time.Time / _lapSeconds * 2.0 * Math.PI);
        _movement.OnDirectionChanged(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _deflection);
    }
}
