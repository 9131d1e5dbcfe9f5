namespace DuskRaid.Engine;

/// <summary>
/// Finding and removing an item of a list by the object itself. The list's own lookups make an equality comparer for
/// the item's type the first time they meet it, which is in the middle of play for the first soldier removed or the
/// first body woken; these make nothing.
/// </summary>
public static class SameItemLists
{
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsSame<T>(this List<T> list, T item) where T : class => list.IndexOfSame(item) >= 0;

    /// <summary>Removes the first place holding <paramref name="item"/>; false when it is not there.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
