namespace Phalanx.Engine;

/// <summary>
/// The placement data of one world's live transforms in one array, in creation order (freed slots are
/// reused), so a template's parts are neighbours and bringing a crowd's matrices up to date reads memory in
/// order instead of visiting an object per part. <see cref="Epoch"/> counts placement changes: a node checked
/// at the current count is up to date without looking at its parents, so reading a whole rig after its root
/// moved checks each part's parent once.
/// </summary>
internal sealed class TransformStore
{
    private TransformNode[] _nodes = new TransformNode[256];
    private Transform?[] _owners = new Transform?[256];

    // Per slot: 1 + the first draw item that wants this node's matrix from the next sweep, 0 for none.
    private int[] _drawTargets = new int[256];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _used;

    public int Epoch;

    /// <summary>The nodes; the array is replaced when it grows, so hold a reference only within one call.</summary>
    public TransformNode[] Nodes => _nodes;

    /// <summary>Whose node each slot holds, so a writer that kept a slot can check it still names its transform.</summary>
    public Transform?[] Owners => _owners;

    public int Allocate(Transform owner)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_used == _nodes.Length)
            {
                Array.Resize(ref _nodes, _nodes.Length * 2);
                Array.Resize(ref _owners, _owners.Length * 2);
                Array.Resize(ref _drawTargets, _drawTargets.Length * 2);
            }

            slot = _used++;
        }

        _nodes[slot] = TransformNode.Fresh;
        _owners[slot] = owner;
        return slot;
    }

    public void Free(int slot)
    {
        // A clean root to the sweep, which then passes it without looking up whether the slot is in use.
        _nodes[slot] = default;
        _nodes[slot].Parent = -1;
        _owners[slot] = null;
        _drawTargets[slot] = 0;
        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, _free.Length * 2);
        }

        _free[_freeCount++] = slot;
    }

    /// <summary>Brings a node's matrix up to date, parents first.</summary>
    public void Ensure(int slot)
    {
        if (_nodes[slot].Checked != Epoch)
        {
            Revalidate(slot);
        }
    }

    /// <summary>
    /// Asks the next <see cref="EnsureAll"/> to copy the node's matrix into draw item <paramref name="item"/>.
    /// Returns the item asked for before on the same node (1 + its index, 0 for none), which the caller
    /// chains, so a node carrying two renderers fills both.
    /// </summary>
    public int RequestMatrix(int slot, int item)
    {
        var before = _drawTargets[slot];
        _drawTargets[slot] = item + 1;
        return before;
    }

    /// <summary>Forgets the requests of a draw list that failed before its sweep, so none reaches a later frame's items.</summary>
    public void DropMatrixRequests() => Array.Clear(_drawTargets, 0, _used);

    /// <summary>
    /// Brings every node up to date in one pass in slot order. Parents are mostly created before their
    /// children, so a parent is usually done by the time its child is reached and the pass reads memory in
    /// order; a node whose parent comes later (a reparent) is brought up to date through its parents instead.
    /// The values are the ones reading each transform would give. The matrices asked for with
    /// <see cref="RequestMatrix"/> are copied into <paramref name="draws"/> as each node is passed, while it is
    /// at hand, instead of being read again afterwards in the draw list's order (<paramref name="chain"/> holds,
    /// per item, 1 + the next item of the same node); the requests are used up.
    /// </summary>
    public void EnsureAll(Span<Rendering.MeshDraw> draws, ReadOnlySpan<int> chain)
    {
        var nodes = _nodes;
        var targets = _drawTargets;
        var epoch = Epoch;
        for (var i = 0; i < _used; i++)
        {
            ref var node = ref nodes[i];
            if (node.Checked != epoch)
            {
                var parent = node.Parent;
                if (parent < 0)
                {
                    if (node.Dirty)
                    {
                        node.RebuildRoot();
                    }

                    node.Checked = epoch;
                }
                else if (parent < i && nodes[parent].Checked == epoch)
                {
                    ref var p = ref nodes[parent];
                    if (node.Dirty || p.Stamp != node.ParentStamp)
                    {
                        node.Rebuild(in p);
                    }

                    node.Checked = epoch;
                }
                else
                {
                    Revalidate(i);
                }
            }

            var target = targets[i];
            if (target != 0)
            {
                targets[i] = 0;
                do
                {
                    draws[target - 1].World = node.World;
                    target = chain[target - 1];
                }
                while (target != 0);
            }
        }
    }

    private void Revalidate(int slot)
    {
        var nodes = _nodes;
        ref var node = ref nodes[slot];
        var parent = node.Parent;
        if (parent >= 0)
        {
            if (nodes[parent].Checked != Epoch)
            {
                Revalidate(parent);
            }

            ref var p = ref nodes[parent];
            if (p.Stamp != node.ParentStamp)
            {
                node.Dirty = true;
            }

            if (node.Dirty)
            {
                node.Rebuild(in p);
            }
        }
        else if (node.Dirty)
        {
            node.RebuildRoot();
        }

        node.Checked = Epoch;
    }
}
