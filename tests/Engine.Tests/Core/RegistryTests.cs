/*
 * Checks Registry, a list that keeps each item's place in a slot field on the item itself. Removal
 * leaves a hole and reading Items closes the holes, so loops by index stay valid while items come
 * and go. Count includes the holes, LiveCount does not.
 */
namespace DuskRaid.Engine.Tests.Core;

public class RegistryTests
{
    private sealed class Item(string name)
    {
        /// <summary>
        /// Minus one means the item is in no registry; removal and Clear must bring it back to
        /// that.
        /// </summary>
        public int Slot = -1;
        public override string ToString() => name;
    }

    /// <summary>
    /// The accessor returns a reference, so the registry can write the slot as well as read it.
    /// </summary>
    private static Registry<Item> Make() => new(static i => ref i.Slot);

    [Fact]
    public void Removal_leaves_a_hole_until_compaction_which_keeps_the_order_and_fixes_every_slot()
    {
        var reg = Make();
        var items = Enumerable.Range(0, 5).Select(i => new Item("i" + i)).ToArray();
        foreach (var i in items) reg.Add(i);
        reg.Add(items[2]); // twice: once
        reg.Remove(items[1]);
        reg.Remove(items[3]);
        reg.Remove(items[3]); // not in it any more: nothing
        // Adding i2 twice took one place, so five places remain, two of them holes.
        Assert.Equal(5, reg.Count);
        Assert.Equal(3, reg.LiveCount);
        Assert.Null(reg[1]);
        Assert.Equal(-1, items[1].Slot);

        Assert.Equal(new[] { items[0], items[2], items[4] }, reg.Items); // reading the items compacts
        for (int i = 0; i < reg.Count; i++) Assert.Equal(i, reg[i]!.Slot);
        // Compaction moved i4 from place 4 to place 2, and removal has to find it there.
        reg.Remove(items[4]); // still removable by its new slot
        reg.Add(items[1]);
        Assert.Equal(new[] { items[0], items[2], items[1] }, reg.Items);
        Assert.True(reg.Contains(items[1]));
        Assert.False(reg.Contains(items[4]));
    }

    [Fact]
    public void A_loop_over_the_places_survives_removals_and_additions_made_while_it_runs()
    {
        var reg = Make();
        var a = new Item("a");
        var b = new Item("b");
        var c = new Item("c");
        var d = new Item("d");
        reg.Add(a);
        reg.Add(b);
        reg.Add(c);
        var seen = new List<Item>();
        // Nothing in the loop reads Items, so no place shifts: a and b become holes at 0 and 1, c
        // stays at 2, and d arrives at 3.
        for (int i = 0; i < reg.Count; i++)
        {
            var item = reg[i];
            if (item == null) continue;
            seen.Add(item);
            if (item == a)
            {
                reg.Remove(b); // not reached any more
                reg.Remove(a); // the running one
                reg.Add(d);    // reached, as the loop re-reads the count
            }
        }
        Assert.Equal(new[] { a, c, d }, seen);
        Assert.Equal(new[] { c, d }, reg.Items);
    }

    [Fact]
    public void Clear_frees_every_item_for_another_registry_of_the_same_slot()
    {
        var reg = Make();
        var a = new Item("a");
        reg.Add(a);
        reg.Clear();
        Assert.Equal(-1, a.Slot);
        // Both registries use the same slot field, so an item can be in one of them at a time and
        // has to be released first.
        var other = Make();
        other.Add(a);
        Assert.Equal(new[] { a }, other.Items);
        Assert.Empty(reg.Items);
    }
}
