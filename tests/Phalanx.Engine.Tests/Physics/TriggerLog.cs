using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

/// <summary>Records trigger notices as "receiver+other" / "receiver-other" lines, in delivery order.</summary>
public sealed class TriggerLog : Component
{
    public List<string> Lines { get; set; } = new();

    /// <summary>Runs after the line is written, to let a test react inside the notice.</summary>
    public Action<TriggerLog, Collider>? OnEntered { get; set; }

    protected internal override void OnTriggerEntered(Collider other)
    {
        Lines.Add($"{Name}+{other.Name}");
        OnEntered?.Invoke(this, other);
    }

    protected internal override void OnTriggerLeft(Collider other) => Lines.Add($"{Name}-{other.Name}");
}
