namespace DuskRaid.Engine;

/// <summary>Where an item keeps its index in one <see cref="Registry{T}"/> (-1 while it is not in it).</summary>
public delegate ref int SlotOf<T>(T item);

/// <summary>
/// The list a system keeps of the components it runs or draws: the world's frame, late and fixed steps, the
/// renderer's cameras, meshes and lights, the animation system's players. Adding appends, removing clears the
/// item's place without a search (each item remembers its index), and the holes are closed by
/// <see cref="Compact"/>, keeping the order of addition. A loop over the indexer may add and remove while it
/// runs: removed items read as null until the next compaction, added ones are seen if the loop re-reads
/// <see cref="Count"/>.
/// </summary>
public sealed class Registry<T> where T : class
{
    private readonly List<T?> _items = new();
    private readonly SlotOf<T> _slotOf;
    private int _holes;

    public Registry(SlotOf<T> slotOf) => _slotOf = slotOf;

    /// <summary>Number of places, holes included.</summary>
    public int Count => _items.Count;

    /// <summary>Number of items really in the list.</summary>
    public int LiveCount => _items.Count - _holes;

    /// <summary>The item at a place, or null where one was removed since the last compaction.</summary>
    public T? this[int index] => _items[index];

    /// <summary>The items without holes (compacts first when needed); do not hold it across a removal.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            Compact();
            return _items!;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> items, and as many places again for the holes that removals leave until
    /// the next compaction, so items coming and going make nothing new.
    /// </summary>
    public void Reserve(int count) => _items.EnsureCapacity(2 * count);

    public bool Contains(T item)
    {
        int i = _slotOf(item);
        return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
    }

    /// <summary>Adds an item once; adding it again does nothing.</summary>
    public void Add(T item)
    {
        ref int slot = ref _slotOf(item);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(item);
    }

    /// <summary>Removes an item; removing one that is not in the list does nothing.</summary>
    public void Remove(T item)
    {
        if (!Contains(item)) return;
        ref int slot = ref _slotOf(item);
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals. Call it outside any loop over the indexer.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            _items[w] = item;
            _slotOf(item) = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item != null) _slotOf(item) = -1;
        }
        _items.Clear();
        _holes = 0;
    }
}
