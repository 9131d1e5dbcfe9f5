/*
 * Keeps structs in one array, with the first Count slots live, and hands out refs into it that go
 * stale once Add grows the array.
 */
using System.Runtime.CompilerServices;

namespace DuskRaid.Engine.Physics;

/// <summary>A growable array of structs handed out by reference; cleared without freeing, so steady use never allocates.</summary>
internal sealed class RefList<T> where T : struct
{
    private T[] _items;

    public RefList(int capacity = 16) => _items = new T[Math.Max(capacity, 4)];

    public int Count;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref _items[index];
    }

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    public ref T Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Clear can leave old values in place, so a reused slot is zeroed before its ref goes out.
        _items[Count] = default;
        return ref _items[Count++];
    }

    public void Add(in T item) => Add() = item;

    public void Clear()
    {
        // Drops held references so the collector can reclaim their targets; plain data skips the
        // cost.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
