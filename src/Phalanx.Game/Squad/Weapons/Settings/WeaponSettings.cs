using System.Text.Json.Serialization;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>
/// One weapon kind: the object the soldier carries, the clips that replace the soldier's run, idle and
/// fire clips, and a row of numbers per soldier tier. Files name their concrete kind ("kind":
/// "pistol"), so lists of mixed weapon settings load through this base type.
/// </summary>
[JsonConverter(typeof(WeaponSettingsJsonConverter))]
public abstract class WeaponSettings : SettingsAsset, IContentValidation
{
    [Tunable]
    private WeaponType _weaponType = WeaponType.None;

    // The weapon object (a WeaponBase and its bullets); absent until the weapon objects exist.
    [Tunable]
    private Template? _weaponTemplate = null;

    [Tunable]
    private string _name = string.Empty;

    // The soldier's animation controller swaps its "Run", "Idle" and "Fire" clips for these.
    [Tunable]
    private AnimationClip? runAnimationClip = null;

    [Tunable]
    private AnimationClip? idleAnimationClip = null;

    [Tunable]
    private AnimationClip? shootAnimationClip = null;

    public WeaponType WeaponType => _weaponType;

    /// <summary>The template of the weapon object created under a soldier's weapon mount, if any.</summary>
    public Template? WeaponTemplate => _weaponTemplate;

    /// <summary>Shown on the weapon button.</summary>
    public string Name => _name;

    public AnimationClip? RunAnimationClip => runAnimationClip;

    public AnimationClip? IdleAnimationClip => idleAnimationClip;

    public AnimationClip? ShootAnimationClip => shootAnimationClip;

    /// <summary>The tier table, in file order.</summary>
    public abstract IReadOnlyList<WeaponInfo> Infos { get; }

    /// <summary>The first row whose tier is <paramref name="tier"/>, or null when the table has none.</summary>
    public virtual WeaponInfo? GetInfoByTier(int tier) => FindByTier(Infos, tier);

    public override string ToString() => $"{GetType().Name} {_weaponType} ({ContentPath})";

    public void Validate(ContentValidation validation)
    {
        validation.Require(_weaponType != WeaponType.None, "weaponType", "must name the weapon kind");
        validation.Require(Enum.IsDefined(_weaponType), "weaponType", $"is not a weapon kind ({(int)_weaponType})");
        validation.Require(!string.IsNullOrWhiteSpace(_name), "name", "must give the name shown on the weapon button");
        var rows = Infos;
        var field = TableField;
        if (rows.Count == 0)
        {
            validation.Error(field, "needs a row for every tier from 1 up");
            return;
        }

        var seen = new HashSet<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (!seen.Add(rows[i].Tier))
            {
                validation.Error($"{field}[{i}].tier", $"tier {rows[i].Tier} has a row already");
            }
        }

        // A tier out of its range is refused by the row's own check; the gap search stays within it.
        var highest = Math.Min(seen.Max(), 99);
        for (var tier = 1; tier <= highest; tier++)
        {
            if (!seen.Contains(tier))
            {
                validation.Error(field, $"has no row for tier {tier} (rows must cover tiers 1 to {highest})");
            }
        }
    }

    /// <summary>The content name of the tier table, for messages.</summary>
    protected abstract string TableField { get; }

    protected static T? FindByTier<T>(IReadOnlyList<T> rows, int tier)
        where T : WeaponInfo
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Tier == tier)
            {
                return rows[i];
            }
        }

        return null;
    }
}
