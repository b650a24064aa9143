/*
 * Appends each scheme it is handed to one list, so a test can check both the number and the order.
 */
using Phalanx.Engine;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>Counts the colour schemes it was given.</summary>
public sealed class ProbeColorTarget : Component, IColorSchemeTarget
{
    public List<ColorSchemeSettings> Received { get; } = new();

    public void SetColorScheme(ColorSchemeSettings settings) => Received.Add(settings);
}
