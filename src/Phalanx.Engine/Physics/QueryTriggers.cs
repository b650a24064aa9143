namespace Phalanx.Engine.Physics;

/// <summary>Whether a query reports trigger colliders as well as solid ones.</summary>
public enum QueryTriggers
{
    Include,
    Ignore,
}
