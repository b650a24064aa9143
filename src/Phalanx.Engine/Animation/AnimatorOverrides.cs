using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>Replacement clips by the name of the clip they replace: <c>{ "clips": { "Run": "animation/Rifle/Run" } }</c>.</summary>
public sealed class AnimatorOverrides : SettingsAsset
{
    public Dictionary<string, AnimationClip> Clips { get; set; } = new(StringComparer.Ordinal);
}
