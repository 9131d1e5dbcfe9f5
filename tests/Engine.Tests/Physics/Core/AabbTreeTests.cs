/*
 * Runs a random but repeatable mix of operations on an AabbTree and compares its queries with a
 * plain scan over a dictionary of boxes. That dictionary mirrors what the tree should store, so it
 * must be updated with every insert, move and removal. The two visitor structs gather the items
 * that the tree reports, and after each operation one box query and one ray are compared as sorted
 * item lists.
 */
using System.Numerics;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Physics;

public class AabbTreeTests
{
    private struct Collect : ITreeOverlapVisitor
    {
        /// <summary>
        /// Must be set by the caller, since a default struct leaves it null.
        /// </summary>
        public HashSet<int> Found;
        public bool Visit(int item) { Found.Add(item); return true; }
    }

    private struct RayCollect : ITreeRayVisitor
    {
        public HashSet<int> Found;
        /// <summary>
        /// Returning maxT unchanged keeps the ray at full length, so items behind the first hit are
        /// reported too.
        /// </summary>
        public float Visit(int item, float maxT) { Found.Add(item); return maxT; }
    }

    /// <summary>Random inserts, moves, removals and rebuilds; every query must match a brute-force scan.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Queries_match_a_brute_force_scan_through_inserts_moves_removals_and_rebuilds(int seed)
    {
        var rng = new Random(seed);
        var tree = new AabbTree();
        var boxes = new Dictionary<int, Aabb>();   // item -> stored box
        var proxies = new Dictionary<int, int>();  // item -> proxy
        Aabb RandomBox()
        {
            var c = new Vector3(rng.NextSingle() * 100 - 50, rng.NextSingle() * 10, rng.NextSingle() * 100 - 50);
            var e = new Vector3(rng.NextSingle() * 3 + 0.1f, rng.NextSingle() * 2 + 0.1f, rng.NextSingle() * 3 + 0.1f);
            return Aabb.FromCenterExtents(c, e);
        }
        int next = 0;
        for (int round = 0; round < 300; round++)
        {
            int op = rng.Next(10);
            // Half of the draws insert, two in ten remove, two move and one rebuilds. Below ten
            // boxes it inserts whatever was drawn, so removal and move always have an item to
            // pick.
            if (op < 5 || boxes.Count < 10)
            {
                var b = RandomBox();
                proxies[next] = tree.Insert(b, next);
                boxes[next] = b;
                next++;
            }
            else if (op < 7)
            {
                var item = boxes.Keys.ElementAt(rng.Next(boxes.Count));
                tree.Remove(proxies[item]);
                boxes.Remove(item);
                proxies.Remove(item);
            }
            else if (op < 9)
            {
                var item = boxes.Keys.ElementAt(rng.Next(boxes.Count));
                var b = RandomBox();
                tree.Move(proxies[item], b, Vector3.Zero, 0.1f);
                // The tree may store a larger box than the one given, so the mirror takes the
                // stored box. Scanning with b would miss items that the tree rightly reports.
                boxes[item] = tree.BoxOf(proxies[item]);
                Assert.True(boxes[item].Contains(b));
            }
            else tree.Rebuild();

            var q = RandomBox();
            var v = new Collect { Found = new HashSet<int>() };
            tree.Query(q, ref v);
            Assert.Equal(boxes.Where(kv => kv.Value.Overlaps(q)).Select(kv => kv.Key).OrderBy(x => x), v.Found.OrderBy(x => x));

            var o = new Vector3(rng.NextSingle() * 100 - 50, rng.NextSingle() * 10, rng.NextSingle() * 100 - 50);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.2f, rng.NextSingle() - 0.5f));
            var inv = AabbTree.Reciprocal(d);
            var r = new RayCollect { Found = new HashSet<int>() };
            tree.RayCast(o, d, 60f, ref r);
            Assert.Equal(boxes.Where(kv => kv.Value.RayEntry(o, inv, 60f) >= 0f).Select(kv => kv.Key).OrderBy(x => x), r.Found.OrderBy(x => x));
        }
        Assert.Equal(boxes.Count, tree.LeafCount);
        tree.Rebuild();
        // Bounds the height by three times that of a balanced tree: 100 boxes give ceil(log2 101)
        // = 7, so at most 21.
        Assert.InRange(tree.Height, 1, 3 * (int)MathF.Ceiling(MathF.Log2(boxes.Count + 1)));
    }
}
