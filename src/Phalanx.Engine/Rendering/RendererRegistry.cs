namespace Phalanx.Engine.Rendering;

/// <summary>
/// The live mesh renderers in the order they became active. Leaving clears a slot in place and the gaps
/// are closed once, before the next draw list is built, so effects that come and go every frame do not
/// shift the whole list each time.
/// </summary>
internal sealed class RendererRegistry
{
    private RendererSlot[] _slots = new RendererSlot[64];
    private int _used;
    private bool _hasGaps;

    /// <summary>Live renderers.</summary>
    public int Count { get; private set; }

    public void Add(MeshRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        if (_used == _slots.Length)
        {
            Compact();
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }
        }

        renderer.RegistryIndex = _used++;
        Fill(renderer);
        Count++;
    }

    /// <summary>Copies the renderer's drawing state into its slot.</summary>
    public void Fill(MeshRenderer renderer)
    {
        ref var slot = ref _slots[renderer.RegistryIndex];
        slot.Renderer = renderer;
        slot.Transform = renderer.Transform;
        slot.TransformSlot = renderer.Transform.Slot;
        slot.Material = renderer.ResolvedMaterial;
        slot.Model = renderer.Model;
        slot.Tint = renderer.ColorOverride;
        slot.Mesh = renderer.Mesh;
        slot.Visible = renderer.Visible;
    }

    public void Remove(MeshRenderer renderer)
    {
        var i = renderer.RegistryIndex;
        if (i >= 0 && i < _used && _slots[i].Renderer == renderer)
        {
            _slots[i] = default;
            _hasGaps = true;
            Count--;
        }

        renderer.RegistryIndex = -1;
    }

    /// <summary>The live renderers, gap-free, in activation order; valid until the next add or remove.</summary>
    public Span<RendererSlot> Live()
    {
        Compact();
        return new Span<RendererSlot>(_slots, 0, _used);
    }

    private void Compact()
    {
        if (!_hasGaps)
        {
            return;
        }

        var n = 0;
        for (var i = 0; i < _used; i++)
        {
            var r = _slots[i].Renderer;
            if (r is not null)
            {
                if (n != i)
                {
                    r.RegistryIndex = n;
                    _slots[n] = _slots[i];
                }

                n++;
            }
        }

        Array.Clear(_slots, n, _used - n);
        _used = n;
        _hasGaps = false;
    }
}
