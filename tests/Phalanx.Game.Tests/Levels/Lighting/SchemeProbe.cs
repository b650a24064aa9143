using Phalanx.Engine;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Tests.Levels.Lighting;

/// <summary>A colour-scheme target that remembers what it was given.</summary>
public sealed class SchemeProbe : Component, IColorSchemeTarget
{
    public List<ColorSchemeSettings> Received { get; } = new();

    public void SetColorScheme(ColorSchemeSettings settings) => Received.Add(settings);
}
