using Phalanx.Engine.Content;

namespace Phalanx.Engine.Pooling;

/// <summary>
/// Templates to build ahead into the pool while a scene loads (<see cref="TemplatePool.Warm(PoolWarmupSettings, Scenes.Scene?)"/>):
/// the short-lived objects whose number peaks mid-fight, so the busiest moment takes parked ones.
/// </summary>
public sealed class PoolWarmupSettings : SettingsAsset, IContentValidation
{
    [Tunable]
    private List<PoolWarmupEntry> _entries = new();

    public IReadOnlyList<PoolWarmupEntry> Entries => _entries;

    public void Validate(ContentValidation validation)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            validation.Require(_entries[i] is { Template: not null }, $"entries[{i}].template", "must name a template");
        }
    }
}
