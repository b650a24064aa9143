namespace Phalanx.Engine.Physics;

/// <summary>Sort key of a query hit: distance bits above the object id, and the hit's index.</summary>
internal readonly record struct HitOrderKey(ulong Key, int Index)
{
    public readonly struct ByKey : IComparer<HitOrderKey>
    {
        public int Compare(HitOrderKey x, HitOrderKey y) => x.Key < y.Key ? -1 : x.Key > y.Key ? 1 : 0;
    }

    /// <summary>Full order for worlds whose object ids outgrew the key: distance, object id, creation order.</summary>
    public sealed class ByHit : IComparer<HitOrderKey>
    {
        public List<QueryHit> Hits { get; set; } = new();

        public int Compare(HitOrderKey x, HitOrderKey y)
        {
            var a = Hits[x.Index];
            var b = Hits[y.Index];
            var c = a.Distance.CompareTo(b.Distance);
            if (c != 0)
            {
                return c;
            }

            c = a.Collider.SceneObject.Id.CompareTo(b.Collider.SceneObject.Id);
            return c != 0 ? c : a.Collider.Sequence.CompareTo(b.Collider.Sequence);
        }
    }
}
