using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>Names the material of a background object; it has no behaviour of its own.</summary>
public sealed class BackgroundElement : Component
{
    [Tunable]
    private string _material = string.Empty;

    public string Material => _material;
}
