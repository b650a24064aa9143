using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks;

/// <summary>The experience each perk level needs within a level (entry 0 for level 1); later levels reuse the last entry.</summary>
public sealed class ExpSettings : SettingsAsset, IContentValidation
{
    public const string RESOURCE_PATH = "Settings/Perks/ExpSettings";

    [Tunable]
    private List<float> _values = new();

    public IReadOnlyList<float> Values => _values;

    /// <summary>The threshold of a perk level, clamped to the table.</summary>
    public float GetNextLevelExp(int currentLevel)
    {
        if (_values.Count == 0)
        {
            throw new InvalidOperationException($"{ContentPath}: the experience table is empty.");
        }

        return _values[Math.Clamp(currentLevel - 1, 0, _values.Count - 1)];
    }

    /// <summary>Sets the table from code (tests).</summary>
    public void Configure(IEnumerable<float> values) => _values = values.ToList();

    public void Validate(ContentValidation validation)
    {
        validation.Require(_values.Count > 0, "values", "needs at least one threshold");
        for (var i = 0; i < _values.Count; i++)
        {
            validation.Require(_values[i] > 0f && float.IsFinite(_values[i]), $"values[{i}]", "must be above 0");
        }
    }
}
