using System.Text.Json;

namespace Phalanx.Engine.Animation;

/// <summary>A state behaviour declared in a controller: its type name and the values of its public members.</summary>
public sealed class StateBehaviourTemplate
{
    public string Type { get; set; } = string.Empty;

    public JsonElement? Settings { get; set; }
}
