using System.Collections;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Formation;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// The player's squad: builds it from the quantity upgrade, moves the shared anchor by the joystick, keeps
/// every soldier on its ring slot (stuck soldiers path back), makes the camera rig follow, creates soldiers
/// where pick-ups, merges and perks ask, and reports the loss of the squad.
/// </summary>
public class PlayerController : Component, IColorSchemeTarget, IContentValidation
{
    public const float STUCK_DISTANCE = 2f;
    public const float RELEASE_DISTANCE = 0.5f;
    public const float SLOT_SAMPLE_DISTANCE = 1f;
    public const float CAMERA_SMOOTH_TIME = 0.1f;

    /// <summary>Seconds between the loss of the last soldier and <see cref="GameEvents.OnPlayerKilled"/>.</summary>
    public const float FINISH_DELAY = 0.5f;

    /// <summary>The shared soldier material the colour scheme recolours.</summary>
    public const string PLAYER_MATERIAL_ID = "player";

    [Tunable]
    private float _speed = 5f;

    // The camera rig: the squad moves its object and asks it for framings.
    [Tunable]
    private CameraController? _cameraController = null;

    [Tunable]
    private NavAgent? _generalAgent = null;

    [Tunable]
    private CharactersAllocationSettings? _allocationSettings = null;

    [Tunable]
    private List<CreateCharacterInfo> _characterInfos = new();

    private PlayerStatsController? _statsController;
    private CharacterStat? _moveSpeedStat;
    private readonly List<PlayerCharacter> _characters = new();
    private Vector3 _cameraVelocity;
    private Vector3 _cameraTargetPosition;
    private bool _isActive;
    private List<Vector3> _positions = new() { Vector3.Zero };
    private Vector3 _offset;
    private bool _isActivated;
    private UpgradeQuantity? _upgradeQuantity;
    private bool _isRegroupAvailable = true;
    private float _coeff = 1f;
    private readonly List<PlayerCharacter> _stuckCharacters = new();
    private NavAgent? _agent;
    private NavigationSystem? _navigation;
    private Action<IDamageTarget>? _deathHandler;
    private int _pendingCharacters;
    private bool _isKilled;

    /// <summary>Raised once for every soldier <see cref="AddCharacters"/> creates, right after it is created.</summary>
    public event Action? OnCharacterAdded;

    /// <summary>The squad's location as taken in the last frame.</summary>
    public Vector3 Position => _cameraTargetPosition;

    /// <summary>The squad, live; index i stands on formation slot i.</summary>
    public List<PlayerCharacter> Characters => _characters;

    public IReadOnlyList<CreateCharacterInfo> CharacterInfos => _characterInfos;

    public CameraController? CameraController => _cameraController;

    public PlayerStatsController? StatsController => _statsController;

    public NavAgent? Agent => _agent;

    public bool IsActive => _isActive;

    public bool IsActivated => _isActivated;

    public bool IsRegroupAvailable => _isRegroupAvailable;

    public float Coeff => _coeff;

    public float Speed => _speed;

    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Soldiers promised by merges in progress; while any is due the squad is not lost.</summary>
    public int PendingCharacters => _pendingCharacters;

    public IReadOnlyList<PlayerCharacter> StuckCharacters => _stuckCharacters;

    public CharactersAllocationSettings? AllocationSettings => _allocationSettings;

    /// <summary>How many soldiers the formation has slots for.</summary>
    public int Capacity => _allocationSettings?.Capacity ?? 1;

    public CharacterStat? GetStat(StatType type) => _statsController?.GetStat(type);

    public virtual void Initialize(List<bool>? characters)
    {
        _statsController = SceneObject.AddComponent<PlayerStatsController>();
        _statsController.Initialize();
        _upgradeQuantity = UpgradesController.Instance?.GetUpgrade(UpgradeType.Quantity) as UpgradeQuantity;
        if (_upgradeQuantity is not null)
        {
            _upgradeQuantity.OnUpgraded += OnQuantityUpgraded;
        }

        _moveSpeedStat = _statsController.GetStat(StatType.MOVE_SPEED);
        AddDefaultCharacters();
        _isActive = true;
        RequestCamera(CameraSettingsType.Start, true, null);
    }

    public void Deinitialize()
    {
        foreach (var character in _characters)
        {
            character.Diactivate();
        }
    }

    public void Activate()
    {
        foreach (var character in _characters)
        {
            character.Activate();
        }

        _isActivated = true;
    }

    public virtual void PrepareGame(Action? onComplete) => RequestCamera(CameraSettingsType.Default, false, onComplete);

    public void PrepareToBunkerFight(Vector3 startPosition, Action? onPrepared)
    {
        _coeff = 0f;
        _isRegroupAvailable = false;
        Transform.Position = startPosition;
        RequestCamera(CameraSettingsType.BunkerFight, false, onPrepared);
    }

    /// <summary>
    /// Frames the boss arena before its boss appears (the camera's optional boss framing), then calls
    /// <paramref name="onPrepared"/>; with no such framing or no camera it is called at once.
    /// </summary>
    public void PrepareToBossFight(Action? onPrepared)
    {
        if (_cameraController.Exists() && _cameraController!.HasSettings(CameraSettingsType.BossFight))
        {
            RequestCamera(CameraSettingsType.BossFight, false, onPrepared);
        }
        else
        {
            onPrepared?.Invoke();
        }
    }

    public virtual void Finish(bool isVictory)
    {
        if (!isVictory)
        {
            return;
        }

        RequestCamera(CameraSettingsType.Finish, false, null);
        foreach (var character in _characters)
        {
            character.GetComponentInChildren<Presentation.PlayerAnimationsController>()?.Dance();
        }

        _isActive = false;
        _coeff = 0f;
    }

    public void Move(Vector3 offset)
    {
        if (_isActive)
        {
            _offset = _coeff * offset;
        }
    }

    /// <summary>
    /// Adds <paramref name="count"/> soldiers of <paramref name="tier"/>; a zero spawn position puts each on its
    /// own slot. A squad larger than the designed rings gets further rings from the formation, so every soldier
    /// has a slot of its own.
    /// </summary>
    public void AddCharacters(int count, int tier, Vector3 spawnPosition, bool isDefault)
    {
        if (count <= 0)
        {
            return;
        }

        RebuildPositions(count + _characters.Count);

        // Said once when the squad outgrows the designed rings, not again for every soldier added beyond them
        // (a showcase of a hundred soldiers adds them one by one).
        if (count + _characters.Count > Capacity && _characters.Count <= Capacity)
        {
            World.Log.Warning($"{SceneObject.Name}: {count + _characters.Count} soldiers exceed the {Capacity} designed slots; the formation adds rings.");
        }

        for (var i = 0; i < count; i++)
        {
            CreateCharacter(tier, spawnPosition, isDefault);
            OnCharacterAdded?.Invoke();
        }
    }

    public PlayerCharacter CreateCharacter(int tier, Vector3 spawnPosition, bool isDefault)
    {
        var info = FindInfo(tier) ?? throw new InvalidOperationException($"The squad has no soldier template of tier {tier}.");
        var obj = World.Instantiate(info.Template);
        var character = obj.GetComponent<PlayerCharacter>() ?? throw new InvalidOperationException($"Template '{info.Template.Path}' has no PlayerCharacter.");
        character.Speed = _speed * MoveSpeedValue;
        if (spawnPosition == Vector3.Zero)
        {
            var slot = _characters.Count < _positions.Count ? _positions[_characters.Count] : Vector3.Zero;
            spawnPosition = Transform.Position + slot;
        }

        obj.Transform.Position = spawnPosition;
        character.Agent?.Warp(spawnPosition);
        character.OnDeath += _deathHandler ??= HandleCharacterDeath;
        character.Initialize(_statsController, isDefault);
        if (_isActivated)
        {
            character.Activate();
        }

        _characters.Add(character);
        GameEvents.RaisePlayerCharacterAdded(character);
        return character;
    }

    public void OnQuantityUpgraded()
    {
        for (var i = _characters.Count - 1; i >= 0; i--)
        {
            if (i < _characters.Count)
            {
                _characters[i].ForceDestroy();
            }
        }

        AddDefaultCharacters();
    }

    /// <summary>The camera rig, for squads built from a template while the rig lives elsewhere in the scene.</summary>
    public void SetCameraController(CameraController? cameraController)
    {
        _cameraController = cameraController;
        HookCamera();
    }

    /// <summary>Recolours the material every soldier shares.</summary>
    public virtual void SetColorScheme(ColorSchemeSettings settings) =>
        MaterialsStorage.Load(World).GetMaterialById(PLAYER_MATERIAL_ID).Color = settings.PlayerColor;

    /// <summary>Lets tests and tools give what a scene would.</summary>
    internal void Configure(float speed, NavAgent? generalAgent, CharactersAllocationSettings allocationSettings, IEnumerable<CreateCharacterInfo> characterInfos, CameraController? cameraController = null)
    {
        _speed = speed;
        _generalAgent = generalAgent;
        _allocationSettings = allocationSettings;
        _characterInfos = characterInfos.ToList();
        _cameraController = cameraController;
        HookCamera();
    }

    public void Validate(ContentValidation validation)
    {
        validation.Require(_speed > 0f, "speed", "must be above 0");
        validation.Require(_allocationSettings is not null, "allocationSettings", "must name the formation");
        if (_characterInfos.Count == 0)
        {
            validation.Error("characterInfos", "needs one soldier row per tier, from tier 1 up");
            return;
        }

        for (var i = 0; i < _characterInfos.Count; i++)
        {
            if (_characterInfos[i].Tier != i + 1)
            {
                validation.Error($"characterInfos[{i}].tier", $"must be {i + 1}: rows go by ascending tier from 1, one per tier");
            }
        }
    }

    protected override void OnBecameActive()
    {
        _agent = GetComponentInChildren<NavAgent>();
        _navigation = World.GetService<NavigationSystem>();
        _cameraTargetPosition = Transform.Position;
        HookCamera();
        GameEvents.OnLeveleForceComplete += HandleLevelForceComplete;
        MapObjectBase.OnTriggered += HandleMapObjectTriggered;
        if (_upgradeQuantity is not null)
        {
            _upgradeQuantity.OnUpgraded -= OnQuantityUpgraded;
            _upgradeQuantity.OnUpgraded += OnQuantityUpgraded;
        }
    }

    protected override void OnBecameInactive()
    {
        GameEvents.OnLeveleForceComplete -= HandleLevelForceComplete;
        MapObjectBase.OnTriggered -= HandleMapObjectTriggered;
        if (_upgradeQuantity is not null)
        {
            _upgradeQuantity.OnUpgraded -= OnQuantityUpgraded;
        }
    }

    protected override void OnUpdate()
    {
        if (!_isActive)
        {
            return;
        }

        var step = _speed * MoveSpeedValue * Time.DeltaTime;
        _generalAgent?.Move(_offset * step);
        _navigation ??= World.GetService<NavigationSystem>();
        var origin = Transform.Position;
        for (var i = 0; i < _characters.Count; i++)
        {
            MoveToSlot(_characters[i], origin + (i < _positions.Count ? _positions[i] : Vector3.Zero), step);
        }

        _cameraTargetPosition = Transform.Position;
        if (_cameraController.Exists())
        {
            var rig = _cameraController!.Transform;
            rig.Position = SmoothDamping.Damp(rig.Position, _cameraTargetPosition, ref _cameraVelocity, CAMERA_SMOOTH_TIME, Time.DeltaTime);
        }
    }

    private void MoveToSlot(PlayerCharacter character, Vector3 target, float step)
    {
        if (_navigation is not null && _navigation.SamplePosition(target, SLOT_SAMPLE_DISTANCE, out var hit))
        {
            target = hit;
        }

        var delta = target - character.Transform.Position;
        var d = delta.Length();
        var move = MathF.Min(step, d);
        var isStuck = false;
        if (d > STUCK_DISTANCE)
        {
            isStuck = true;
            if (!_stuckCharacters.Contains(character))
            {
                _stuckCharacters.Add(character);
            }
        }
        else if (_stuckCharacters.Contains(character))
        {
            if (d < RELEASE_DISTANCE)
            {
                _stuckCharacters.Remove(character);
                character.ClearPosition();
            }
            else
            {
                isStuck = true;
            }
        }

        if (isStuck)
        {
            character.MoveToPosition(target);
            character.Speed = _speed;
        }
        else if (d > 0f)
        {
            character.Move(delta / d * move);
        }

        character.Offset = _offset;
    }

    private void HandleCharacterDeath(IDamageTarget target)
    {
        if (target is not PlayerCharacter character)
        {
            return;
        }

        character.OnDeath -= _deathHandler;
        _stuckCharacters.Remove(character);
        _characters.Remove(character);
        if (_characters.Count == 0 && IsAttached && this.Exists())
        {
            StartRoutine(FinishRoutine());
        }

        if (_characters.Count > 0 && _isActive && _isRegroupAvailable)
        {
            RebuildPositions(_characters.Count);
        }
    }

    /// <summary>A merge took soldiers out of the squad and will add one back.</summary>
    internal void BeginPendingCharacter() => _pendingCharacters++;

    internal void EndPendingCharacter() => _pendingCharacters = Math.Max(0, _pendingCharacters - 1);

    private IEnumerator FinishRoutine()
    {
        yield return Wait.Seconds(FINISH_DELAY);

        // A cascade can keep the squad empty longer than the delay (its groups gather one after the other);
        // the soldier it promises is on its way, so the squad is not lost yet.
        while (_characters.Count == 0 && _pendingCharacters > 0)
        {
            yield return Wait.NextFrame;
        }

        if (_characters.Count == 0 && !_isKilled)
        {
            _isKilled = true;
            _isActive = false;
            GameEvents.RaisePlayerKilled();
        }
    }

    private void HandleLevelForceComplete(bool value) => _isActive = false;

    private void HandleMapObjectTriggered(MapObjectBase mapObject) => mapObject.Apply(this);

    private void AddDefaultCharacters()
    {
        if (_upgradeQuantity is null)
        {
            return;
        }

        foreach (var (tier, count) in _upgradeQuantity.Quantity)
        {
            AddCharacters(count, tier, Vector3.Zero, true);
        }
    }

    // The camera's squad-size framing counts the soldiers.
    private void HookCamera()
    {
        if (_cameraController is not null)
        {
            _cameraController.SquadCountProvider ??= () => _characters.Count;
        }
    }

    private void RebuildPositions(int count)
    {
        if (_allocationSettings is null)
        {
            _positions = new List<Vector3> { Vector3.Zero };
            return;
        }

        _positions = _allocationSettings.CreateMap(Math.Max(1, count));
    }

    private CreateCharacterInfo? FindInfo(int tier)
    {
        foreach (var info in _characterInfos)
        {
            if (info.Tier == tier)
            {
                return info;
            }
        }

        return null;
    }

    private float MoveSpeedValue => _moveSpeedStat?.Value ?? 1f;

    private void RequestCamera(CameraSettingsType type, bool immediately, Action? onComplete)
    {
        if (_cameraController.Exists())
        {
            _cameraController!.SetSettings(type, immediately, onComplete);
        }
        else
        {
            // Without a camera rig the request is reached at once.
            onComplete?.Invoke();
        }
    }
}
