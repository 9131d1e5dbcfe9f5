namespace DuskRaid.Engine.Rendering;

/// <summary>Something a <see cref="SlotList{T}"/> can hold: it remembers its own index for removal in constant time.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// An unordered list for registration: adding appends, removing moves the last item into the hole.
/// Items keep their index, so neither step searches. The drawing code iterates it as a flat array.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            moved.Slot = i;
        }
        _items.RemoveAt(last);
        item.Slot = -1;
    }

    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Slot = -1;
        _items.Clear();
    }
}
