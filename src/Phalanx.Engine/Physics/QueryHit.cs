namespace Phalanx.Engine.Physics;

/// <summary>A query result before sorting: the collider and its distance from the query centre.</summary>
internal readonly record struct QueryHit(Collider Collider, float Distance, long ObjectId);
