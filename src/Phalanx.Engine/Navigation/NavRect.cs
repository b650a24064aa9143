namespace Phalanx.Engine.Navigation;

/// <summary>An axis-aligned rectangle on the ground plane (x–z), in world units.</summary>
public readonly record struct NavRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
