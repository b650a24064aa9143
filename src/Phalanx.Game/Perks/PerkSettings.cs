using System.Text.Json.Serialization;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks;

/// <summary>
/// One perk: what its card shows, how it is drawn (weight, uniqueness, the weight changes it causes) and the
/// controller template created when the player picks it. Files name their concrete kind ("kind": "turret").
/// </summary>
[JsonConverter(typeof(PerkSettingsJsonConverter))]
public abstract class PerkSettings : SettingsAsset, IContentValidation
{
    [Tunable]
    private PerkType _type = PerkType.None;

    // Content path of the card's picture.
    [Tunable]
    private string? _icon = null;

    [Tunable]
    private string _description = string.Empty;

    [Tunable]
    private bool _isUnique;

    [Tunable]
    [Range(0, 1000)]
    private float _baseWeight = 1f;

    [Tunable]
    private List<PerksCorrelationInfo> _correlationSettings = new();

    [Tunable]
    private Template? _perkController = null;

    public PerkType Type => _type;

    public string? Icon => _icon;

    public string Description => _description;

    public bool IsUnique => _isUnique;

    public float BaseWeight => _baseWeight;

    public IReadOnlyList<PerksCorrelationInfo> CorrelationSettings => _correlationSettings;

    public Template? PerkController => _perkController;

    /// <summary>True for the perks whose controller puts objects of its own in the world (turrets, a drone, mines, grenades, the shock wave).</summary>
    public virtual bool PutsObjectsInWorld => false;

    private string? _codePath;

    /// <summary>Where the perk comes from: its content path, or the path given to a perk made in code.</summary>
    public string Path => string.IsNullOrEmpty(ContentPath) ? _codePath ?? string.Empty : ContentPath;

    /// <summary>The perk's short name: its file name ("Turret"), or its kind for perks made in code without a path.</summary>
    public string Name => Path.Length == 0 ? GetType().Name : Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Sets the drawing values from code (tests, tools); content sets them from the file.</summary>
    public void Configure(float baseWeight, bool isUnique = false, Template? perkController = null, string description = "", IEnumerable<PerksCorrelationInfo>? correlations = null, string? icon = null)
    {
        _baseWeight = baseWeight;
        _isUnique = isUnique;
        _perkController = perkController;
        _description = description;
        _correlationSettings = correlations is null ? new List<PerksCorrelationInfo>() : new List<PerksCorrelationInfo>(correlations);
        _icon = icon;
    }

    /// <summary>Gives a perk made in code the path correlations name it by (tests, tools).</summary>
    internal void SetPath(string path) => _codePath = path;

    public virtual void Validate(ContentValidation validation)
    {
        validation.Require(!string.IsNullOrWhiteSpace(_description), "description", "must give the text of the perk card");
        validation.Require(_perkController is not null, "perkController", "must name the controller template created when the perk is picked");
        for (var i = 0; i < _correlationSettings.Count; i++)
        {
            validation.Require(!string.IsNullOrWhiteSpace(_correlationSettings[i].OtherSettings), $"correlationSettings[{i}].otherSettings", "must name the other perk's settings");
        }
    }
}
