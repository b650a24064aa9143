namespace Phalanx.Engine.Content;

/// <summary>
/// Marks a non-public field or property that content files may set (designer values kept private to
/// the component). Public settable members are always settable.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TunableAttribute : Attribute
{
}
