namespace Phalanx.Engine.Physics;

/// <summary>
/// What the broad phase needs of a collider, kept in one dense array so a search filters candidates by
/// layer, trigger flag and bounds without touching the collider objects themselves.
/// </summary>
internal struct ColliderProxy
{
    public Collider Collider;
    public BoundingBox Bounds;
    public uint LayerBit;
    public bool IsTrigger;

    public long ObjectId;

    /// <summary>Position on the hash's loose list, or -1 while the grid holds the collider where it is.</summary>
    public int LooseIndex;
}
