namespace Phalanx.Engine;

/// <summary>
/// Counts placement changes across one world's transforms. A transform that was checked at the current count
/// is up to date without looking at its parents, so reading a whole rig after its root moved checks each part's
/// parent once instead of walking to the root for every part.
/// </summary>
internal sealed class TransformClock
{
    public int Epoch;
}
