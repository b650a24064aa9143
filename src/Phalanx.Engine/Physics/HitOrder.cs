namespace Phalanx.Engine.Physics;

/// <summary>
/// Full order of query hits by index, for worlds whose object ids outgrew the compact sort key:
/// distance, then object id, then collider creation order.
/// </summary>
internal sealed class HitOrder
{
    public List<QueryHit> Hits { get; set; } = new();

    public int Compare(int x, int y)
    {
        var a = Hits[x];
        var b = Hits[y];
        var c = a.Distance.CompareTo(b.Distance);
        if (c != 0)
        {
            return c;
        }

        c = a.ObjectId.CompareTo(b.ObjectId);
        return c != 0 ? c : a.Collider.Sequence.CompareTo(b.Collider.Sequence);
    }
}
