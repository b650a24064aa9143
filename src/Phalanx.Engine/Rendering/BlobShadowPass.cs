using System.Runtime.InteropServices;

namespace Phalanx.Engine.Rendering;

/// <summary>
/// Adds every live blob shadow to the draw list in the draw phase. Installed on a world the first time a
/// shadow becomes active; shadows leave by swapping the last one into their place, so units coming and going
/// cost no shifting.
/// </summary>
public sealed class BlobShadowPass : IWorldSystem
{
    private readonly List<BlobShadow> _shadows = new();

    private BlobShadowPass()
    {
    }

    public int Count => _shadows.Count;

    public static BlobShadowPass Of(World world)
    {
        var pass = world.GetService<BlobShadowPass>();
        if (pass is null)
        {
            pass = new BlobShadowPass();
            world.SetService(pass);
            world.AddSystem(pass, WorldPhase.Draw);
        }

        return pass;
    }

    public void Step(World world)
    {
        var shadows = world.DrawList.Shadows;
        CollectionsMarshal.SetCount(shadows, _shadows.Count);
        var draws = CollectionsMarshal.AsSpan(shadows);
        for (var i = 0; i < _shadows.Count; i++)
        {
            _shadows[i].Fill(ref draws[i]);
        }
    }

    internal void Add(BlobShadow shadow)
    {
        if (shadow.Index >= 0)
        {
            return;
        }

        shadow.Index = _shadows.Count;
        _shadows.Add(shadow);
    }

    internal void Remove(BlobShadow shadow)
    {
        var index = shadow.Index;
        if (index < 0)
        {
            return;
        }

        var last = _shadows.Count - 1;
        if (index != last)
        {
            _shadows[index] = _shadows[last];
            _shadows[index].Index = index;
        }

        _shadows.RemoveAt(last);
        shadow.Index = -1;
    }
}
