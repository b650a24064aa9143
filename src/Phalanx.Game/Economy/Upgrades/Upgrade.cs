using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>
/// One permanent upgrade: a level that starts at 1 and rises by one per purchase. Only the level and
/// the kind are saved, under the concrete class's name; the settings are attached again after loading.
/// </summary>
public abstract class Upgrade : INrbfRecord<Upgrade>
{
    private bool _isFree;
    private int _currentLevel = 1;
    private UpgradeType _type;
    private UpgradeSettings? _settings;

    /// <summary>Raised by this upgrade's <see cref="MakeUpgrade"/>.</summary>
    public event Action? OnUpgraded;

    /// <summary>Raised by every upgrade's <see cref="MakeUpgrade"/> (saving, purchase analytics).</summary>
    public static event Action<Upgrade>? OnAnyUpgraded;

    /// <summary>Offered for a rewarded video instead of coins; never saved.</summary>
    public bool IsFree
    {
        get => _isFree;
        set => _isFree = value;
    }

    public int CurrentLevel => _currentLevel;

    public UpgradeType Type
    {
        get => _type;
        internal set => _type = value;
    }

    public UpgradeSettings? Settings => _settings;

    /// <summary>The price of the next level; 0 or less means the upgrade cannot be bought.</summary>
    public double Price => RequireSettings().GetPrice(_currentLevel);

    public string Description => RequireSettings().Description;

    /// <summary>The class name written into the save file.</summary>
    protected abstract string RecordTypeName { get; }

    /// <summary>Attaches the settings; each kind also keeps them as its own settings kind (or none).</summary>
    public virtual void SetSettings(UpgradeSettings? settings) => _settings = settings;

    public void MakeUpgrade()
    {
        _currentLevel++;
        OnUpgraded?.Invoke();
        OnAnyUpgraded?.Invoke(this);
    }

    public override string ToString() => $"{GetType().Name} {_type} level {_currentLevel}";

    public static Upgrade FromNrbf(NrbfClass source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Upgrade upgrade = source.TypeName switch
        {
            UpgradeQuantity.TYPE_NAME => new UpgradeQuantity(),
            UpgradeAttackSpeed.TYPE_NAME => new UpgradeAttackSpeed(),
            UpgradeIncome.TYPE_NAME => new UpgradeIncome(),
            UpgradeDamage.TYPE_NAME => new UpgradeDamage(),
            _ => throw new NrbfFormatException($"'{source.TypeName}' is not an upgrade class."),
        };
        var level = source.GetInt32("_currentLevel");
        if (level < 1)
        {
            throw new NrbfFormatException($"Upgrade level {level} of '{source.TypeName}' is below 1.");
        }

        upgrade._currentLevel = level;
        upgrade._type = source.GetEnum<UpgradeType>("_type");
        return upgrade;
    }

    public NrbfClass ToNrbf() => new NrbfClass(RecordTypeName, SaveLibrary.NAME, 2)
        .Add("_currentLevel", _currentLevel)
        .Add("_type", _type);

    static Upgrade() => StaticResets.Register(ResetEvents);

    /// <summary>Drops every class-wide subscriber (tests start from a clean slate).</summary>
    internal static void ResetEvents() => OnAnyUpgraded = null;

    /// <summary>Code-built upgrades at a given level (tests, tools).</summary>
    internal void SetLevel(int level) => _currentLevel = level;

    protected UpgradeSettings RequireSettings() =>
        _settings ?? throw new InvalidOperationException($"The {_type} upgrade has no settings attached.");
}
