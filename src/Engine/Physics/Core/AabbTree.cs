using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace DuskRaid.Engine.Physics;

internal interface ITreeOverlapVisitor
{
    /// <summary>Called for each leaf whose box overlaps the query box; return false to stop.</summary>
    bool Visit(int item);
}

internal interface ITreeRayVisitor
{
    /// <summary>Called for each leaf the ray reaches; returns the new ray length (0 stops the walk).</summary>
    float Visit(int item, float maxT);
}

/// <summary>
/// Dynamic bounding volume tree: leaves hold an item's (optionally fattened) box, inner nodes the union of
/// their children, kept balanced by rotations on insertion. Queries walk it with a stack and never allocate.
/// </summary>
internal sealed class AabbTree
{
    private struct Node
    {
        public Aabb Box;
        public int Parent;
        public int Child1;
        public int Child2;
        public int Height; // -1 when free, 0 for a leaf
        public int Item;
        public readonly bool IsLeaf => Child1 < 0;
    }

    private Node[] _nodes = new Node[16];
    private int _root = -1;
    private int _free = -1;
    private int _nodeCount;
    private int _leafCount;

    public int LeafCount => _leafCount;

    public int Height => _root < 0 ? 0 : _nodes[_root].Height;

    public ref readonly Aabb BoxOf(int proxy) => ref _nodes[proxy].Box;

    /// <summary>Room for <paramref name="leaves"/> more leaves than the tree has, so inserting them makes nothing new.</summary>
    public void Reserve(int leaves)
    {
        // Growing the node array leaves the free list as it is: nodes are handed out in the same order either way.
        int need = 2 * (_leafCount + Math.Max(0, leaves));
        if (_nodes.Length < need) Array.Resize(ref _nodes, need);
        if (_flat.Length < need) Array.Resize(ref _flat, need);
    }

    private int Allocate()
    {
        if (_free < 0)
        {
            int old = _nodes.Length;
            if (_nodeCount == old) Array.Resize(ref _nodes, old * 2);
            for (int i = _nodes.Length - 1; i >= _nodeCount; i--)
            {
                _nodes[i].Parent = _free;
                _nodes[i].Height = -1;
                _free = i;
            }
        }
        int id = _free;
        _free = _nodes[id].Parent;
        _nodes[id] = new Node { Parent = -1, Child1 = -1, Child2 = -1, Height = 0, Item = -1 };
        _nodeCount++;
        return id;
    }

    private void Release(int id)
    {
        _nodes[id].Parent = _free;
        _nodes[id].Height = -1;
        _free = id;
        _nodeCount--;
    }

    public int Insert(in Aabb box, int item)
    {
        int leaf = Allocate();
        _nodes[leaf].Box = box;
        _nodes[leaf].Item = item;
        InsertLeaf(leaf);
        _leafCount++;
        _insertsSinceBuild++;
        _flatValid = false;
        return leaf;
    }

    public void Remove(int proxy)
    {
        _flatValid = false;
        RemoveLeaf(proxy);
        Release(proxy);
        _leafCount--;
    }

    /// <summary>
    /// Updates a leaf for a new tight box. The stored box is fattened by <paramref name="margin"/> and stretched
    /// along the expected motion, so small moves cost nothing. Returns whether the leaf was reinserted.
    /// </summary>
    public bool Move(int proxy, in Aabb tight, Vector3 displacement, float margin)
    {
        if (_nodes[proxy].Box.Contains(tight))
        {
            // Shrink a box that has become much too large (a body that stopped after a fast move).
            var big = tight.Expanded(margin * 4f).Swept(displacement * 4f);
            if (big.Contains(_nodes[proxy].Box)) return false;
        }
        _flatValid = false;
        RemoveLeaf(proxy);
        _nodes[proxy].Box = tight.Expanded(margin).Swept(displacement);
        InsertLeaf(proxy);
        return true;
    }

    public void Set(int proxy, in Aabb box)
    {
        _flatValid = false;
        RemoveLeaf(proxy);
        _nodes[proxy].Box = box;
        InsertLeaf(proxy);
    }

    private void InsertLeaf(int leaf)
    {
        if (_root < 0)
        {
            _root = leaf;
            _nodes[leaf].Parent = -1;
            return;
        }
        var leafBox = _nodes[leaf].Box;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            int c1 = _nodes[index].Child1, c2 = _nodes[index].Child2;
            float area = _nodes[index].Box.Perimeter;
            float combined = Aabb.Union(_nodes[index].Box, leafBox).Perimeter;
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, leafBox) + inherit;
            float cost2 = ChildCost(c2, leafBox) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Box = Aabb.Union(leafBox, _nodes[sibling].Box);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].Child1 = sibling;
        _nodes[newParent].Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent >= 0)
        {
            if (_nodes[oldParent].Child1 == sibling) _nodes[oldParent].Child1 = newParent;
            else _nodes[oldParent].Child2 = newParent;
        }
        else _root = newParent;
        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Aabb leafBox)
    {
        float u = Aabb.Union(leafBox, _nodes[child].Box).Perimeter;
        return _nodes[child].IsLeaf ? u : u - _nodes[child].Box.Perimeter;
    }

    private void Refit(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            int c1 = _nodes[index].Child1, c2 = _nodes[index].Child2;
            _nodes[index].Height = 1 + Math.Max(_nodes[c1].Height, _nodes[c2].Height);
            _nodes[index].Box = Aabb.Union(_nodes[c1].Box, _nodes[c2].Box);
            index = _nodes[index].Parent;
        }
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = -1;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grand >= 0)
        {
            if (_nodes[grand].Child1 == parent) _nodes[grand].Child1 = sibling;
            else _nodes[grand].Child2 = sibling;
            _nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = -1;
            Release(parent);
        }
    }

    /// <summary>Rotates the subtree at <paramref name="a"/> when its children's heights differ by more than one.</summary>
    private int Balance(int a)
    {
        ref var A = ref _nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Child1, c = A.Child2;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, true);
        if (balance < -1) return Rotate(a, b, c, false);
        return a;
    }

    // Lifts the taller child "up" above "a"; "other" stays under "a".
    private int Rotate(int a, int up, int other, bool upIsChild2)
    {
        int f = _nodes[up].Child1, g = _nodes[up].Child2;
        _nodes[up].Child1 = a;
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        int ap = _nodes[up].Parent;
        if (ap >= 0)
        {
            if (_nodes[ap].Child1 == a) _nodes[ap].Child1 = up;
            else _nodes[ap].Child2 = up;
        }
        else _root = up;
        int keep, move;
        if (_nodes[f].Height > _nodes[g].Height) { keep = f; move = g; }
        else { keep = g; move = f; }
        _nodes[up].Child2 = keep;
        if (upIsChild2) _nodes[a].Child2 = move;
        else _nodes[a].Child1 = move;
        _nodes[move].Parent = a;
        _nodes[a].Box = Aabb.Union(_nodes[other].Box, _nodes[move].Box);
        _nodes[up].Box = Aabb.Union(_nodes[a].Box, _nodes[keep].Box);
        _nodes[a].Height = 1 + Math.Max(_nodes[other].Height, _nodes[move].Height);
        _nodes[up].Height = 1 + Math.Max(_nodes[a].Height, _nodes[keep].Height);
        return up;
    }

    // ---- bulk rebuild ------------------------------------------------------------------------------------

    private int _insertsSinceBuild;

    /// <summary>Leaves inserted since the last rebuild (a sign that the tree may have lost quality).</summary>
    public int InsertsSinceBuild => _insertsSinceBuild;

    /// <summary>
    /// Rebuilds the inner nodes top-down with a binned surface-area split, keeping every leaf's id. Worth it for
    /// a set that rarely changes (the level's still colliders) after it was filled one by one.
    /// </summary>
    public void Rebuild()
    {
        _insertsSinceBuild = 0;
        if (_leafCount < 3) return;
        var leaves = ArrayPool<int>.Shared.Rent(_leafCount);
        int n = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            if (_nodes[i].Height < 0) continue;
            if (_nodes[i].IsLeaf) leaves[n++] = i;
        }
        for (int i = 0; i < _nodes.Length; i++)
            if (_nodes[i].Height >= 0 && !_nodes[i].IsLeaf) Release(i);
        _root = BuildRange(leaves.AsSpan(0, n));
        _nodes[_root].Parent = -1;
        ArrayPool<int>.Shared.Return(leaves);
        Flatten();
    }

    // ---- flat copy for rays ---------------------------------------------------------------------------------

    /// <summary>A node of the depth-first copy: the first child follows its parent, <see cref="Second"/> is the other.</summary>
    private struct FlatNode
    {
        public Vector3 Min;
        public int Second; // inner: index of the second child
        public Vector3 Max;
        public int Item;   // leaf: the item; inner: -1 - split axis
    }

    private FlatNode[] _flat = Array.Empty<FlatNode>();
    private bool _flatValid;
    private int[] _flatStack = new int[64];

    /// <summary>Makes the compact copy that ray walks use, if the tree changed since it was made.</summary>
    public void PrepareForRays()
    {
        if (!_flatValid) Flatten();
    }

    private void Flatten()
    {
        _flatValid = true;
        if (_root < 0) return;
        if (_flat.Length < _nodeCount) _flat = new FlatNode[Math.Max(_nodeCount, _flat.Length * 2)];
        int count = 0;
        FlattenFrom(_root, ref count);
    }

    private void FlattenFrom(int id, ref int count)
    {
        int at = count++;
        ref readonly var n = ref _nodes[id];
        _flat[at].Min = n.Box.Min;
        _flat[at].Max = n.Box.Max;
        if (n.IsLeaf)
        {
            _flat[at].Item = n.Item;
            _flat[at].Second = -1;
            return;
        }
        // Split axis: where the children's centres lie farthest apart; the lower child goes first.
        var d = _nodes[n.Child2].Box.Center - _nodes[n.Child1].Box.Center;
        var ad = Vector3.Abs(d);
        int axis = ad.X >= ad.Y && ad.X >= ad.Z ? 0 : ad.Y >= ad.Z ? 1 : 2;
        bool swap = Geometry.Get(d, axis) < 0f;
        int first = swap ? n.Child2 : n.Child1, second = swap ? n.Child1 : n.Child2;
        _flat[at].Item = -1 - axis;
        FlattenFrom(first, ref count);
        _flat[at].Second = count;
        FlattenFrom(second, ref count);
    }

    private void RayCastFlat<T>(Vector3 origin, Vector3 dir, float maxT, ref T visitor) where T : struct, ITreeRayVisitor, allows ref struct
    {
        var inv = Reciprocal(dir);
        var flat = _flat;
        bool negX = dir.X < 0f, negY = dir.Y < 0f, negZ = dir.Z < 0f;
        int[] stack = _flatStack;
        bool nested = _rayBusy;
        if (nested) stack = new int[64];
        _rayBusy = true;
        int sp = 0;
        int idx = 0;
        while (true)
        {
            ref readonly var n = ref flat[idx];
            var box = new Aabb(n.Min, n.Max);
            if (box.RayEntry(origin, inv, maxT) >= 0f)
            {
                int item = n.Item;
                if (item >= 0)
                {
                    maxT = visitor.Visit(item, maxT);
                    if (maxT <= 0f) break;
                }
                else
                {
                    int axis = -1 - item;
                    bool neg = axis == 0 ? negX : axis == 1 ? negY : negZ;
                    if (sp == stack.Length)
                    {
                        Array.Resize(ref stack, stack.Length * 2);
                        if (!nested) _flatStack = stack;
                    }
                    // Visit the child on the ray's near side first.
                    if (neg)
                    {
                        stack[sp++] = idx + 1;
                        idx = n.Second;
                    }
                    else
                    {
                        stack[sp++] = n.Second;
                        idx++;
                    }
                    continue;
                }
            }
            if (sp == 0) break;
            idx = stack[--sp];
        }
        if (!nested) _rayBusy = false;
    }

    private int BuildRange(Span<int> items)
    {
        if (items.Length == 1) return items[0];
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = 0; i < items.Length; i++)
        {
            var c = _nodes[items[i]].Box.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        const int Bins = 16;
        Span<Aabb> binBox = stackalloc Aabb[Bins];
        Span<int> binCount = stackalloc int[Bins];
        Span<float> rightCost = stackalloc float[Bins];
        float bestCost = float.MaxValue;
        int bestAxis = -1, bestSplit = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = Geometry.Get(cmin, axis), hi = Geometry.Get(cmax, axis);
            if (hi - lo < 1e-6f) continue;
            float scale = Bins / (hi - lo);
            binCount.Clear();
            for (int b = 0; b < Bins; b++) binBox[b] = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var box = ref _nodes[items[i]].Box;
                int b = Math.Min(Bins - 1, (int)((Geometry.Get(box.Center, axis) - lo) * scale));
                binCount[b]++;
                binBox[b] = Aabb.Union(binBox[b], box);
            }
            // Sweep from the right, then from the left, costing each split between bins.
            var acc = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
            int cnt = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                if (binCount[b] > 0) acc = Aabb.Union(acc, binBox[b]);
                cnt += binCount[b];
                rightCost[b] = cnt > 0 ? acc.Perimeter * cnt : 0f;
            }
            acc = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
            cnt = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                if (binCount[b] > 0) acc = Aabb.Union(acc, binBox[b]);
                cnt += binCount[b];
                if (cnt == 0 || cnt == items.Length) continue;
                float cost = acc.Perimeter * cnt + rightCost[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAxis = axis;
                    bestSplit = b;
                }
            }
        }
        int mid;
        if (bestAxis < 0)
        {
            mid = items.Length / 2; // all centres coincide: any halving will do
        }
        else
        {
            float lo = Geometry.Get(cmin, bestAxis), hi = Geometry.Get(cmax, bestAxis);
            float scale = Bins / (hi - lo);
            int i = 0, j = items.Length - 1;
            while (i <= j)
            {
                int b = Math.Min(Bins - 1, (int)((Geometry.Get(_nodes[items[i]].Box.Center, bestAxis) - lo) * scale));
                if (b <= bestSplit) i++;
                else
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    j--;
                }
            }
            mid = i;
            if (mid == 0 || mid == items.Length) mid = items.Length / 2;
        }
        int left = BuildRange(items[..mid]);
        int right = BuildRange(items[mid..]);
        int node = Allocate();
        _nodes[node].Child1 = left;
        _nodes[node].Child2 = right;
        _nodes[node].Box = Aabb.Union(_nodes[left].Box, _nodes[right].Box);
        _nodes[node].Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
        _nodes[left].Parent = node;
        _nodes[right].Parent = node;
        return node;
    }

    // ---- queries --------------------------------------------------------------------------------------------

    public void Query<T>(in Aabb box, ref T visitor) where T : struct, ITreeOverlapVisitor, allows ref struct
    {
        if (_root < 0) return;
        var stack = new NodeStack(stackalloc int[64]);
        stack.Push(_root);
        var nodes = _nodes;
        while (stack.Count > 0)
        {
            int id = stack.Pop();
            ref readonly var n = ref nodes[id];
            if (!n.Box.Overlaps(box)) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item)) break;
            }
            else
            {
                stack.Push(n.Child1);
                stack.Push(n.Child2);
            }
        }
        stack.Dispose();
    }

    private int[] _rayNodes = new int[64];
    private float[] _rayEntries = new float[64];
    private bool _rayBusy;

    /// <summary>
    /// Walks the leaves a ray reaches, nearer child first, shortening the ray as the visitor asks; a subtree whose
    /// entry lies beyond the current length is skipped when its turn comes.
    /// </summary>
    public void RayCast<T>(Vector3 origin, Vector3 dir, float maxT, ref T visitor) where T : struct, ITreeRayVisitor, allows ref struct
    {
        if (_root < 0 || maxT <= 0f) return;
        if (_flatValid)
        {
            RayCastFlat(origin, dir, maxT, ref visitor);
            return;
        }
        var inv = Reciprocal(dir);
        var nodes = _nodes;
        float rootT = nodes[_root].Box.RayEntry(origin, inv, maxT);
        if (rootT < 0f) return;
        // The walk keeps its stack in arrays owned by the tree; a walk started from inside a visitor gets its own.
        bool nested = _rayBusy;
        int[] ids = nested ? new int[64] : _rayNodes;
        float[] entries = nested ? new float[64] : _rayEntries;
        _rayBusy = true;
        try
        {
            int count = 0;
            ids[0] = _root;
            entries[0] = rootT;
            count = 1;
            while (count > 0)
            {
                count--;
                if (entries[count] > maxT) continue;
                ref readonly var n = ref nodes[ids[count]];
                if (n.Child1 < 0)
                {
                    maxT = visitor.Visit(n.Item, maxT);
                    if (maxT <= 0f) break;
                    continue;
                }
                int c1 = n.Child1, c2 = n.Child2;
                float t1 = nodes[c1].Box.RayEntry(origin, inv, maxT);
                float t2 = nodes[c2].Box.RayEntry(origin, inv, maxT);
                if (count + 2 > ids.Length)
                {
                    Array.Resize(ref ids, ids.Length * 2);
                    Array.Resize(ref entries, entries.Length * 2);
                    if (!nested)
                    {
                        _rayNodes = ids;
                        _rayEntries = entries;
                    }
                }
                if (t1 >= 0f)
                {
                    if (t2 >= 0f)
                    {
                        // Farther child below, nearer on top.
                        if (t1 <= t2)
                        {
                            ids[count] = c2; entries[count++] = t2;
                            ids[count] = c1; entries[count++] = t1;
                        }
                        else
                        {
                            ids[count] = c1; entries[count++] = t1;
                            ids[count] = c2; entries[count++] = t2;
                        }
                    }
                    else
                    {
                        ids[count] = c1; entries[count++] = t1;
                    }
                }
                else if (t2 >= 0f)
                {
                    ids[count] = c2; entries[count++] = t2;
                }
            }
        }
        finally
        {
            if (!nested) _rayBusy = false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Reciprocal(Vector3 d)
    {
        static float R(float x) => 1f / (MathF.Abs(x) < 1e-20f ? (x < 0f ? -1e-20f : 1e-20f) : x);
        return new Vector3(R(d.X), R(d.Y), R(d.Z));
    }

    /// <summary>A stack on the caller's stack memory that moves to a pooled array if a deep tree needs it.</summary>
    private ref struct NodeStack
    {
        private Span<int> _items;
        private int[]? _rented;
        public int Count;

        public NodeStack(Span<int> initial)
        {
            _items = initial;
            _rented = null;
            Count = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Push(int v)
        {
            if (Count == _items.Length) Grow();
            _items[Count++] = v;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Grow()
        {
            var bigger = ArrayPool<int>.Shared.Rent(_items.Length * 2);
            _items.CopyTo(bigger);
            if (_rented != null) ArrayPool<int>.Shared.Return(_rented);
            _rented = bigger;
            _items = bigger;
        }

        public int Pop() => _items[--Count];

        public void Dispose()
        {
            if (_rented != null) ArrayPool<int>.Shared.Return(_rented);
            _rented = null;
        }
    }
}
