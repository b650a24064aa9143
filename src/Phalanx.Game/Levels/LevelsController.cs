using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Progression;
using Phalanx.Game.UI;

namespace Phalanx.Game.Levels;

/// <summary>
/// Decides which level is played next, keeps the progress record "levels_data", and answers questions
/// about locations and survive levels. After the designed locations it generates locations without end
/// from <see cref="_locationPattern"/>, each stronger than the one before.
/// </summary>
public sealed partial class LevelsController : SingletonComponent<LevelsController>
{
    public const string FILE_NAME = "levels_data";

    /// <summary>Library name written into the records of the progress file.</summary>
    public const string LIBRARY_NAME = "Phalanx.Game";

    private static readonly LevelType[] GroupedKinds = { LevelType.General, LevelType.GeneralBonus, LevelType.GeneralBoss, LevelType.GeneralSurvive };

    [Tunable]
    private List<LevelType> _locationPattern = new()
    {
        LevelType.General, LevelType.General, LevelType.General, LevelType.General, LevelType.GeneralBonus,
        LevelType.General, LevelType.General, LevelType.GeneralSurvive, LevelType.General, LevelType.GeneralBoss,
    };

    [Tunable]
    private List<LocationSettings> _locations = new();

    [Tunable]
    private List<LevelFile> _allLevels = new();

    [Tunable]
    private List<LevelFile> _surviveLevels = new();

    [Tunable]
    private bool _isSurvivesUnlocked;

    [Tunable]
    private float _additionalPowerPerLocation = 100f;

    [Tunable]
    private float _additionalHpCoeffPerLocation = 0.5f;

    private readonly Dictionary<LevelType, List<LevelFile>> _levelsByType = new();
    private LevelFile? _currentLevel;
    private SceneObject? _currentLevelObject;
    private Data? _data;
    private LevelsControllerProgress? _view;
    private bool _isFreshRecord;

    /// <summary>
    /// Makes the level object for a template. The level classes plug in here; until one is set only the
    /// template is remembered.
    /// </summary>
    public Func<LevelFile, SceneObject?>? LevelFactory { get; set; }

    /// <summary>The template of the level created last (its scene name and kind).</summary>
    public LevelFile? CurrentLevelTemplate => _currentLevel;

    /// <summary>The level object made by <see cref="LevelFactory"/> for the current template, if any.</summary>
    public SceneObject? CurrentLevelObject => _currentLevelObject.Exists() ? _currentLevelObject : null;

    public IReadOnlyList<LevelFile> SurviveLevels => _surviveLevels;

    public IReadOnlyList<LocationSettings> Locations => _locations;

    public IReadOnlyList<LevelType> LocationPattern => _locationPattern;

    /// <summary>The result screen opens the chest screen after a won boss level.</summary>
    public bool IsRewardAfterLevel => CurrentLevelTemplate?.Type == LevelType.GeneralBoss;

    public BunkerFightInfo? CurrentBunkerFightInfo
    {
        get => Record._locationsData._bunkerFightInfo;
        set
        {
            Record._locationsData._bunkerFightInfo = value;
            SaveData();
        }
    }

    public int LevelAttempt => Record._locationsData._attempt;

    public int CurrentLocationLevelIndex => Record._locationsData._currentLevelIndex;

    public int CurrentLocationIndex => Record._locationsData._currentLocationIndex;

    public int LastCompleteLocationIndex => Record._locationsData._lastCompleteLocationIndex;

    /// <summary>Scene names of the current generated location, or null before the first generation.</summary>
    public IReadOnlyList<string>? CurrentLocationLevelNames => Record._locationsData._currentLocationLevels;

    public float EnemyLocationPower
    {
        get
        {
            var (i, n) = Position();
            return i < n ? _locations[i].EnemyPower : _locations[n - 1].EnemyPower + _additionalPowerPerLocation * (i - n + 1);
        }
    }

    public LocationInfo CurrentLocationInfo
    {
        get
        {
            var (i, n) = Position();
            var scheme = _locations[i % n].ColorSchemeSettings;
            var coeff = i < n ? _locations[i].EnemyHpCoeff : _locations[n - 1].EnemyHpCoeff + _additionalHpCoeffPerLocation * (i - n + 1);
            return new LocationInfo(scheme, coeff);
        }
    }

    public LocationSettings GetCurrentLocationSettings
    {
        get
        {
            var (i, n) = Position();
            return _locations[i % n];
        }
    }

    /// <summary>Whether the progress record has been read (<see cref="EnsureLoaded"/>).</summary>
    public bool IsLoaded => _data is not null;

    // Reading never loads: the record is read when the controller becomes active or through EnsureLoaded.
    private Data Record => _data ?? throw new InvalidOperationException("The levels record is not loaded: the controller loads it when it becomes active, or through EnsureLoaded.");

    /// <summary>Sets the designer data from code (tools and tests); call before the record is loaded.</summary>
    public void Configure(IEnumerable<LocationSettings> locations, IEnumerable<LevelFile> allLevels, IEnumerable<LevelFile> surviveLevels, bool isSurvivesUnlocked, IEnumerable<LevelType>? locationPattern = null)
    {
        if (_data is not null)
        {
            throw new InvalidOperationException("Configure the levels controller before its record is loaded.");
        }

        _locations = locations.ToList();
        _allLevels = allLevels.ToList();
        _surviveLevels = surviveLevels.ToList();
        _isSurvivesUnlocked = isSurvivesUnlocked;
        if (locationPattern is not null)
        {
            _locationPattern = locationPattern.ToList();
        }
    }

    public IReadOnlyList<LevelFile?> GetLocationLevels()
    {
        var data = Record._locationsData;
        if (data._currentLocationIndex < _locations.Count)
        {
            return _locations[data._currentLocationIndex].Levels;
        }

        var names = data._currentLocationLevels;
        var result = new List<LevelFile?>(names?.Count ?? 0);
        if (names is not null)
        {
            foreach (var name in names)
            {
                result.Add(FindLevel(name));
            }
        }

        return result;
    }

    /// <summary>Creates the level of the current campaign position.</summary>
    public LevelFile CreateLocationLevel()
    {
        var levels = GetLocationLevels();
        var index = Record._locationsData._currentLevelIndex;
        var template = levels[index] ?? throw new InvalidOperationException($"Location {CurrentLocationIndex} has no level at index {index}.");
        return CreateLevel(template);
    }

    /// <summary>Destroys the current level object, if any, and makes the one of <paramref name="template"/>.</summary>
    public LevelFile CreateLevel(LevelFile template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_currentLevelObject.Exists())
        {
            World.Destroy(_currentLevelObject);
        }

        _currentLevel = template;
        _currentLevelObject = LevelFactory?.Invoke(template);
        return template;
    }

    public void OnLevelStarted()
    {
        Record._locationsData._attempt += 1;
        SaveData();
    }

    /// <summary>A won or skipped campaign level: the position moves on by one.</summary>
    public void OnLevelCompleted()
    {
        // The position (levels_data) and the level number (preferences) reach the disk together.
        using var batch = Saves.BeginBatch();
        var data = Record._locationsData;
        var levelsCount = GetLocationLevels().Count;
        data._currentLevelIndex += 1;
        if (data._currentLevelIndex >= levelsCount)
        {
            data._currentLevelIndex = 0;
            data._currentLocationIndex += 1;
            data._lastCompleteLocationIndex += 1;
            if (data._lastCompleteLocationIndex >= _locations.Count)
            {
                data._lastCompleteLocationIndex = _locations.Count;
                GenerateLocation();
            }
        }

        Saves.CurrentLevel.Value += 1;
        SaveData();
    }

    /// <summary>Draws the next generated location (see <see cref="LocationGenerator"/>) and saves it.</summary>
    public void GenerateLocation()
    {
        var chosen = LocationGenerator.Generate(_locationPattern, _levelsByType, World.Random);
        Record._locationsData._currentLocationLevels = chosen.Select(static l => l.SceneName).ToList();
        SaveData();
    }

    public void OnSurviveLevelStarted()
    {
        var survive = FindOrCreateSurvive();
        survive._attempts += 1;
        SaveData();
    }

    public void OnSurviveLevelCompleted()
    {
        var survive = FindOrCreateSurvive();
        survive._attempts = 0;
        survive._winCounts += 1;
        SaveData();
    }

    public SurviveData? GetSurviveData(string surviveSceneName)
    {
        foreach (var survive in Record._survivesData._survives)
        {
            if (survive._id == surviveSceneName)
            {
                return survive;
            }
        }

        return null;
    }

    public bool IsSurviveComplete(string surviveSceneName) => GetSurviveData(surviveSceneName) is { _winCounts: > 0 };

    public LevelFile? GetPreviousLevel(string surviveSceneName)
    {
        for (var i = 1; i < _surviveLevels.Count; i++)
        {
            if (_surviveLevels[i].SceneName == surviveSceneName)
            {
                return _surviveLevels[i - 1];
            }
        }

        return null;
    }

    public bool IsSurviveAvailable(string surviveSceneName)
    {
        var previous = GetPreviousLevel(surviveSceneName);
        return previous is null || IsSurviveComplete(previous.SceneName) || _isSurvivesUnlocked;
    }

    /// <summary>
    /// Reads the progress record once (creating and saving a fresh one on the first run) after checking the
    /// designer data; later calls do nothing. Runs when the controller becomes active.
    /// </summary>
    public void EnsureLoaded()
    {
        if (_data is not null)
        {
            return;
        }

        CheckContent();
        var loaded = Saves.Load<Data>(FILE_NAME);
        _data = loaded ?? new Data();
        _isFreshRecord = loaded is null;
        if (loaded is null)
        {
            SaveData();
        }

        _levelsByType.Clear();
        foreach (var kind in GroupedKinds)
        {
            var list = new List<LevelFile>();
            foreach (var level in _allLevels)
            {
                if (level.Type == kind)
                {
                    list.Add(level);
                }
            }

            _levelsByType[kind] = list;
        }

        GeneratedLocationRepair.Repair(this, _data._locationsData);
        LevelNumberRepair.Repair(this, _data._locationsData, loaded is not null);
    }

    public void SaveData()
    {
        if (_data is not null)
        {
            Saves.Save(FILE_NAME, _data, false);
        }
    }

    /// <summary>The first campaign template with the scene name, or null.</summary>
    public LevelFile? FindLevel(string sceneName)
    {
        foreach (var level in _allLevels)
        {
            if (level.SceneName == sceneName)
            {
                return level;
            }
        }

        return null;
    }

    internal IReadOnlyList<LevelFile> LevelsOfType(LevelType kind) =>
        _levelsByType.TryGetValue(kind, out var list) ? list : Array.Empty<LevelFile>();

    internal IReadOnlyList<LevelFile> AllLevels => _allLevels;

    internal Log Log => World.Log;

    protected override void OnBecameActive()
    {
        EnsureLoaded();
        if (_isFreshRecord && DevOptions.StartLevelOf(World) is { } startLevel)
        {
            _isFreshRecord = false;
            PlaceAtCampaignLevel(startLevel);
        }

        // The screens read the progression through these services only. A stand-in registered by someone
        // else (a tool, a test) is kept; the view of an earlier controller is replaced.
        _view ??= new LevelsControllerProgress(this);
        if (World.GetService<ILevelsProgress>() is null or LevelsControllerProgress)
        {
            World.SetService<ILevelsProgress>(_view);
        }

        if (World.GetService<ICurrentLevel>() is null or LevelsControllerProgress)
        {
            World.SetService<ICurrentLevel>(_view);
        }
    }

    protected override void OnDestroyed()
    {
        if (_view is not null)
        {
            World.RemoveService<ILevelsProgress>(_view);
            World.RemoveService<ICurrentLevel>(_view);
        }
    }

    /// <summary>
    /// Moves a fresh campaign on to level <paramref name="campaignLevel"/> (1 = the first) as if every
    /// level before it had been won, generated locations included. A developer option for measuring.
    /// </summary>
    public void PlaceAtCampaignLevel(int campaignLevel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(campaignLevel, 1);
        while (Saves.CurrentLevel.Value < campaignLevel)
        {
            OnLevelCompleted();
        }

        World.Log.Info($"Campaign placed at level {campaignLevel}: location {CurrentLocationIndex + 1}, level {CurrentLocationLevelIndex + 1} ({GetLocationLevels()[CurrentLocationLevelIndex]?.SceneName})");
    }

    private (int Index, int Count) Position()
    {
        var i = Record._locationsData._currentLocationIndex;
        return (i, _locations.Count);
    }

    private SurviveData FindOrCreateSurvive()
    {
        var name = CurrentLevelTemplate?.SceneName ?? throw new InvalidOperationException("No survive level has been created.");
        if (GetSurviveData(name) is { } existing)
        {
            return existing;
        }

        var created = new SurviveData { _id = name };
        Record._survivesData._survives.Add(created);
        return created;
    }

    // Refused here, before any progress is touched, rather than failing on the 30th win.
    private void CheckContent()
    {
        const string Source = "LevelsController";
        if (_locations.Count == 0)
        {
            throw new ContentException(Source, "locations", "at least one designed location is needed");
        }

        var problems = LocationPoolCheck.FindProblems(_locationPattern, _allLevels);
        if (problems.Count > 0)
        {
            throw new ContentException(Source, "locationPattern", string.Join("; ", problems));
        }
    }
}
