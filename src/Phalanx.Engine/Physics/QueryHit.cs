namespace Phalanx.Engine.Physics;

/// <summary>A query result before sorting: the collider and its distance from the query centre.</summary>
internal readonly record struct QueryHit(Collider Collider, float Distance)
{
    /// <summary>Nearest first, then by object id, then by collider creation order.</summary>
    public static int Compare(QueryHit x, QueryHit y)
    {
        var c = x.Distance.CompareTo(y.Distance);
        if (c != 0)
        {
            return c;
        }

        c = x.Collider.SceneObject.Id.CompareTo(y.Collider.SceneObject.Id);
        return c != 0 ? c : x.Collider.Sequence.CompareTo(y.Collider.Sequence);
    }
}
