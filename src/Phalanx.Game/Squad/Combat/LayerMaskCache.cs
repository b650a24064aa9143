using Phalanx.Engine;
using Phalanx.Engine.Physics;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// A layer mask named by content (layer names; none means every layer), resolved against the world's layer
/// table on first use, or set from code.
/// </summary>
internal struct LayerMaskCache
{
    private int _mask;
    private bool _resolved;

    public int Get(World world, string[] layerNames)
    {
        if (!_resolved)
        {
            _mask = layerNames.Length == 0 ? PhysicsWorld.AllLayers : world.Layers.Mask(layerNames);
            _resolved = true;
        }

        return _mask;
    }

    public void Set(int mask)
    {
        _mask = mask;
        _resolved = true;
    }
}
