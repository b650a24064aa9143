/*
 * Plays sounds and music in answer to events raised by gameplay and UI code. On activation it
 * makes sure a sound library is loaded, resolves the configured names into ids and only then
 * subscribes; the handlers rely on that order, since they use the audio system and the settings
 * without null checks. Fixed moments play ids held in fields, while weapons and map objects are
 * looked up by runtime type on first use and cached. Deactivation and destruction both go through
 * the same guarded unsubscribe.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Audio;
using Phalanx.Engine.Content;
using Phalanx.Engine.Input;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Merging;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.UI;

namespace Phalanx.Game.Core.Audio;

/// <summary>
/// The one place where play turns into sound: listens to the class-wide events of weapons, enemies, map
/// objects, merges, coins, screens and buttons, and plays the sound its settings name for each. Gameplay
/// code holds no sound code. Names are resolved once, so a trigger allocates nothing. The M key flips the
/// sound switch.
/// </summary>
public sealed class SoundDirector : SingletonComponent<SoundDirector>
{
    [Tunable]
    private SoundDirectorSettings? _settings = null;

    /// <summary>
    /// Both type caches fill on first use and also hold SoundId.None, so a type without an entry
    /// walks its base classes only once.
    /// </summary>
    private readonly Dictionary<Type, SoundId> _shots = new();
    private readonly Dictionary<Type, SoundId> _mapObjects = new();
    /// <summary>
    /// Type names and sound or music names already warned about. It is not cleared on reactivation,
    /// so each gets one warning in this component's lifetime.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private AudioSystem? _audio;
    private UiSystem? _ui;
    private SoundId _hit, _crit, _death, _merge, _coin, _tap, _boss, _won, _lost;
    private MusicId _mainMusic;
    private MusicId[] _locationMusic = [];
    private PrefsDouble? _coinsPref;
    /// <summary>
    /// Last coin balance seen, kept to tell a gain from a spend.
    /// </summary>
    private double _coins;
    private bool _isSubscribed;

    /// <summary>
    /// The delegates are created on first subscription and kept, so later activations reuse them
    /// and removal passes the same instance that was added.
    /// </summary>
    private Action<WeaponBase>? _onShot;
    private Action<EnemyBase, DamageInfo>? _onHit;
    private Action<EnemyBase>? _onKilled;
    private Action<MapObjectBase>? _onMapObject;
    private Action<Vector3, int>? _onMerged;
    private Action<double>? _onCoins;
    private Action<double>? _onPillarMoney;
    private Action<MapObjectBossFight>? _onBoss;
    private Action<ScreenTypes>? _onScreen;
    private Action<Level>? _onLevelStarted;
    private Action<UiSelectable>? _onControl;

    /// <summary>
    /// Assign before the component becomes active: the fixed ids and the music are resolved at
    /// activation, not here.
    /// </summary>
    public SoundDirectorSettings? Settings
    {
        get => _settings;
        set => _settings = value;
    }

    protected override void OnBecameActive()
    {
        _audio = World.GetService<AudioSystem>();
        // Leaving before Subscribe means no event reaches the handlers until a later activation
        // finds both.
        if (_audio is null || _settings is null)
        {
            return;
        }

        // A library that already holds sounds or music is kept; loading has to come before
        // Resolve, which searches it by name.
        if (_audio.Library.Sounds.Count == 0 && _audio.Library.Music.Count == 0)
        {
            _audio.Load(_settings.Library);
        }

        Resolve();
        Subscribe();
    }

    protected override void OnBecameInactive() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnUpdate()
    {
        // A desktop habit: the sound switch also answers the M key.
        if (World.Input.WasPressed(Key.M) && Saves.IsInitialized)
        {
            SettingsSwitch.Toggle(Saves.IsSounds);
        }
    }

    private void Resolve()
    {
        var s = _settings!;
        // Dropping the cached types makes them follow the current settings and library after a
        // reactivation.
        _shots.Clear();
        _mapObjects.Clear();
        _hit = Sound(s.Hit);
        _crit = Sound(s.CritHit);
        _death = Sound(s.EnemyDeath);
        _merge = Sound(s.Merge);
        _coin = Sound(s.Coin);
        _tap = Sound(s.ButtonTap);
        _boss = Sound(s.BossAppear);
        _won = Sound(s.LevelWon);
        _lost = Sound(s.LevelLost);
        _mainMusic = Music(s.MainMusic);
        _locationMusic = s.LocationMusic.Select(Music).ToArray();
    }

    private void Subscribe()
    {
        // A second subscription would play every sound twice.
        if (_isSubscribed)
        {
            return;
        }

        _isSubscribed = true;
        if (Saves.IsInitialized)
        {
            _coinsPref = Saves.SoftCurrency;
            // Starting from the current balance keeps coins that were already saved from sounding
            // as a gain.
            _coins = _coinsPref.Value;
            _coinsPref.OnValueChanged += _onCoins ??= OnCoins;
        }

        WeaponBase.OnAnyShot += _onShot ??= OnShot;
        EnemyBase.OnRecieveDamageStatic += _onHit ??= OnHit;
        EnemiesController.OnEnemyKilled += _onKilled ??= OnKilled;
        MapObjectBase.OnTriggered += _onMapObject ??= OnMapObject;
        MergeController.OnAnyMerged += _onMerged ??= OnMerged;
        EnemyPillar.OnMoneyEarn += _onPillarMoney ??= OnPillarMoney;
        GameEvents.OnBossFightStarted += _onBoss ??= OnBossAppears;
        GUIManager.OnCurrentChanged += _onScreen ??= OnScreen;
        GameEvents.OnLevelStarted += _onLevelStarted ??= OnLevelStarted;
        _ui = World.GetService<UiSystem>();
        if (_ui is not null)
        {
            _ui.ControlPressed += _onControl ??= OnControl;
        }
    }

    private void Unsubscribe()
    {
        // Destruction may follow deactivation, so a repeated call has to do nothing.
        if (!_isSubscribed)
        {
            return;
        }

        _isSubscribed = false;
        // Static events hold on to their handlers; without removal they would keep this component
        // alive and go on calling it.
        WeaponBase.OnAnyShot -= _onShot;
        EnemyBase.OnRecieveDamageStatic -= _onHit;
        EnemiesController.OnEnemyKilled -= _onKilled;
        MapObjectBase.OnTriggered -= _onMapObject;
        MergeController.OnAnyMerged -= _onMerged;
        if (_coinsPref is not null)
        {
            _coinsPref.OnValueChanged -= _onCoins;
            _coinsPref = null;
        }

        EnemyPillar.OnMoneyEarn -= _onPillarMoney;
        GameEvents.OnBossFightStarted -= _onBoss;
        GUIManager.OnCurrentChanged -= _onScreen;
        GameEvents.OnLevelStarted -= _onLevelStarted;
        if (_ui is not null)
        {
            _ui.ControlPressed -= _onControl;
        }
    }

    internal void OnShot(WeaponBase weapon)
    {
        var type = weapon.GetType();
        if (!_shots.TryGetValue(type, out var id))
        {
            id = ByType(type, _settings!.Shots, "shots");
            _shots[type] = id;
        }

        _audio!.Play(id, weapon.Transform.Position);
    }

    internal void OnHit(EnemyBase enemy, DamageInfo info) => _audio!.Play(info.IsCrit ? _crit : _hit, enemy.Transform.Position);

    internal void OnKilled(EnemyBase enemy) => _audio!.Play(_death, enemy.Transform.Position);

    internal void OnMapObject(MapObjectBase mapObject)
    {
        var type = mapObject.GetType();
        if (!_mapObjects.TryGetValue(type, out var id))
        {
            // Map objects without an entry (a teleport, an arena) make no sound of their own.
            id = ByType(type, _settings!.MapObjects, null);
            _mapObjects[type] = id;
        }

        _audio!.Play(id, mapObject.Transform.Position);
    }

    internal void OnMerged(Vector3 point, int tier) => _audio!.Play(_merge, point);

    private void OnCoins(double value)
    {
        // Only a rise sounds, but the balance is stored either way: 100 to 60 is silent, and 60 to
        // 70 then plays although it is still below 100.
        if (value > _coins)
        {
            _audio!.Play(_coin);
        }

        _coins = value;
    }

    private void OnPillarMoney(double amount)
    {
        if (amount > 0)
        {
            _audio!.Play(_coin);
        }
    }

    private void OnBossAppears(MapObjectBossFight arena) => _audio!.Play(_boss);

    internal void OnControl(UiSelectable control) => _audio!.Play(_tap);

    private void OnScreen(ScreenTypes screen)
    {
        if (screen == ScreenTypes.Main)
        {
            _audio!.PlayMusic(_mainMusic);
        }
        else if (screen == ScreenTypes.Result && Level.Instance is { } level)
        {
            // The outcome is read from the level when the result screen opens; with no level
            // instance nothing plays.
            _audio!.Play(level.IsWin ? _won : _lost);
        }
    }

    private void OnLevelStarted(Level level)
    {
        if (_locationMusic.Length > 0)
        {
            // A missing controller or a negative index counts as location 0, because % keeps the
            // sign and would give an invalid array index.
            var location = Math.Max(0, LevelsController.Instance?.CurrentLocationIndex ?? 0);
            // Wraps around the list: with three loops, location 4 plays index 1.
            _audio!.PlayMusic(_locationMusic[location % _locationMusic.Length]);
        }
    }

    /// <summary>The entry of the type or its nearest listed base class; None (reported once, when a report field is given) otherwise.</summary>
    private SoundId ByType(Type type, Dictionary<string, string> map, string? field)
    {
        // Walks from the runtime type towards its bases, comparing short names without namespace,
        // so the most derived entry wins. It stops at Component, whose own name is never looked
        // up.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (map.TryGetValue(t.Name, out var name))
            {
                // The first entry found settles it: if the library lacks that sound, the result is
                // an invalid id and base classes are not tried.
                return Sound(name);
            }
        }

        // A null field marks a missing entry as normal and keeps it silent.
        if (field is not null && _reported.Add(type.Name))
        {
            World.Log.Warning($"{SoundDirectorSettings.RESOURCE_PATH}: {field} has no sound for {type.Name}.");
        }

        return SoundId.None;
    }

    private SoundId Sound(string name)
    {
        var id = _audio!.Find(name);
        // An unknown name is logged but still returned as an invalid id, so one bad setting does
        // not stop the others from resolving.
        if (!id.IsValid && _reported.Add(name))
        {
            World.Log.Warning($"{SoundDirectorSettings.RESOURCE_PATH}: no sound named '{name}' in {_settings!.Library}.");
        }

        return id;
    }

    private MusicId Music(string name)
    {
        var id = _audio!.FindMusic(name);
        if (!id.IsValid && _reported.Add(name))
        {
            World.Log.Warning($"{SoundDirectorSettings.RESOURCE_PATH}: no music named '{name}' in {_settings!.Library}.");
        }

        return id;
    }
}
