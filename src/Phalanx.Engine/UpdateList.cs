namespace Phalanx.Engine;

/// <summary>
/// The components of one every-frame pass (updates or late updates) in the order they joined, each with an
/// awake flag kept beside it in one dense array. A component whose update has nothing to do says so
/// (<see cref="Component.WantsUpdate"/>), and the pass skips it by reading the array alone: in a crowd most
/// components are cold in memory, and touching thousands of them only to return was a large share of a frame.
/// A component keeps its place while asleep, so waking it changes nothing about the order.
/// </summary>
internal sealed class UpdateList
{
    private Entry[] _entries = new Entry[64];

    public UpdateList(bool late) => Late = late;

    /// <summary>True for the late-update pass (which slot of a component this list keeps).</summary>
    public bool Late { get; }

    public int Count { get; private set; }

    public ref Entry this[int index] => ref _entries[index];

    public void Add(Component component, bool awake)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[Count] = new Entry(component, awake);
        SetSlot(component, Count);
        Count++;
    }

    /// <summary>Wakes or puts to sleep a component of this list (nothing when it is not in it).</summary>
    public void SetAwake(Component component, int slot, bool awake)
    {
        if (slot >= 0 && slot < Count && _entries[slot].Component == component)
        {
            _entries[slot].Awake = awake;
        }
    }

    /// <summary>Drops destroyed components, keeping the order of the rest and telling each its new slot.</summary>
    public void RemoveDestroyed()
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var entry = _entries[i];
            if (entry.Component.IsDestroyed)
            {
                SetSlot(entry.Component, -1);
                continue;
            }

            if (n != i)
            {
                _entries[n] = entry;
                SetSlot(entry.Component, n);
            }

            n++;
        }

        Array.Clear(_entries, n, Count - n);
        Count = n;
    }

    private void SetSlot(Component component, int slot)
    {
        if (Late)
        {
            component.LateUpdateSlot = slot;
        }
        else
        {
            component.UpdateSlot = slot;
        }
    }

    internal struct Entry
    {
        public readonly Component Component;
        public bool Awake;

        public Entry(Component component, bool awake)
        {
            Component = component;
            Awake = awake;
        }
    }
}
