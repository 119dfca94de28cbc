using System.Numerics;
using System.Runtime.Intrinsics;

namespace Tarn.Engine;

/// <summary>Visits the colliders a tree query finds; returning false ends the query.</summary>
internal interface IColliderVisitor
{
    /// <summary><paramref name="maxDistance"/> may be shortened by a ray visitor that found something nearer.</summary>
    bool Visit(Collider collider, ref float maxDistance);
}

/// <summary>
/// The broad phase: a balanced tree of bounding boxes over the colliders. Leaves hold boxes a little
/// larger than their collider, so a collider that moves a little stays in place and only one that
/// leaves its box is taken out and put back (insertion picks the sibling by least surface area).
/// Boxes are kept as four-lane vectors (the fourth lane infinite) so a node is tested in a few SIMD steps.
/// </summary>
internal sealed class BoundsTree
{
    private const float Margin = 0.1f;
    private const int Null = -1;

    private struct Node
    {
        public Vector128<float> Min, Max;
        public int Parent, Left, Right, Height;
        public Collider Item;

        public readonly bool IsLeaf => Left == Null;
    }

    private Node[] _nodes = new Node[128];
    private int _count;
    private int _free = Null;
    private int _root = Null;

    public int Insert(Collider item, Vector3 min, Vector3 max)
    {
        var leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Min = Low(min - new Vector3(Margin));
        n.Max = High(max + new Vector3(Margin));
        n.Item = item;
        n.Height = 0;
        InsertLeaf(leaf);
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
    }

    /// <summary>Takes the leaf out and puts it back when its tight box left its fat box; true when it did.</summary>
    public bool Move(int leaf, Vector3 min, Vector3 max)
    {
        ref var n = ref _nodes[leaf];
        if (Contains(n, Low(min), High(max))) return false;
        RemoveLeaf(leaf);
        ref var moved = ref _nodes[leaf];
        moved.Min = Low(min - new Vector3(Margin));
        moved.Max = High(max + new Vector3(Margin));
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>Visits the colliders whose fat box the ray crosses within the (shrinking) distance, nearer boxes first.</summary>
    public void Raycast<T>(Vector3 origin, Vector3 inverseDirection, float maxDistance, ref T visitor) where T : struct, IColliderVisitor
    {
        if (_root == Null) return;
        var inv = Vector128.Create(inverseDirection.X, inverseDirection.Y, inverseDirection.Z, 1f);
        // (bound - origin) × inverse as one multiply-add: bound × inverse − origin × inverse.
        var o = -(Vector128.Create(origin.X, origin.Y, origin.Z, 0f) * inv);
        var nodes = _nodes;
        if (!Crosses(nodes[_root], o, inv, maxDistance, out _)) return;
        Span<int> stack = stackalloc int[256];
        var top = 0;
        var current = _root;
        while (true)
        {
            ref var n = ref nodes[current];
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item, ref maxDistance) || top == 0) return;
                current = stack[--top];
                continue;
            }
            // Children are tested before descending: go on into the nearer, keep the farther for later.
            var left = Crosses(nodes[n.Left], o, inv, maxDistance, out var leftNear);
            var right = Crosses(nodes[n.Right], o, inv, maxDistance, out var rightNear);
            if (left && right)
            {
                if (top == stack.Length) throw new InvalidOperationException("Bounds tree too deep.");
                var leftFirst = leftNear <= rightNear;
                stack[top++] = leftFirst ? n.Right : n.Left;
                current = leftFirst ? n.Left : n.Right;
            }
            else if (left) current = n.Left;
            else if (right) current = n.Right;
            else if (top == 0) return;
            else current = stack[--top];
        }
    }

    /// <summary>Visits the colliders whose fat box overlaps the box.</summary>
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IColliderVisitor
    {
        if (_root == Null) return;
        var lo = Vector128.Create(min.X, min.Y, min.Z, 0f);
        var hi = Vector128.Create(max.X, max.Y, max.Z, 0f);
        Span<int> stack = stackalloc int[256];
        var top = 0;
        stack[top++] = _root;
        var nodes = _nodes;
        var unused = 0f;
        while (top > 0)
        {
            ref var n = ref nodes[stack[--top]];
            if (!Vector128.LessThanOrEqualAll(n.Min, hi) || !Vector128.GreaterThanOrEqualAll(n.Max, lo)) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item, ref unused)) return;
                continue;
            }
            if (top + 2 > stack.Length) throw new InvalidOperationException("Bounds tree too deep.");
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
    }

    /// <summary>Slab test on four lanes; the infinite fourth lane never limits the interval.</summary>
    private static bool Crosses(in Node n, Vector128<float> offset, Vector128<float> inverse, float maxDistance, out float near)
    {
        var t1 = Vector128.MultiplyAddEstimate(n.Min, inverse, offset);
        var t2 = Vector128.MultiplyAddEstimate(n.Max, inverse, offset);
        var lo = Vector128.Min(t1, t2);
        var hi = Vector128.Max(t1, t2);
        lo = Vector128.Max(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
        lo = Vector128.Max(lo, Vector128.Shuffle(lo, Vector128.Create(1, 0, 3, 2)));
        hi = Vector128.Min(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
        hi = Vector128.Min(hi, Vector128.Shuffle(hi, Vector128.Create(1, 0, 3, 2)));
        near = lo.ToScalar();
        var far = hi.ToScalar();
        return near <= far && far >= 0f && near <= maxDistance;
    }

    private static Vector128<float> Low(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, float.NegativeInfinity);

    private static Vector128<float> High(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, float.PositiveInfinity);

    private static bool Contains(in Node n, Vector128<float> min, Vector128<float> max) =>
        Vector128.LessThanOrEqualAll(n.Min, min) && Vector128.GreaterThanOrEqualAll(n.Max, max);

    private int Allocate()
    {
        if (_free != Null)
        {
            var reused = _free;
            _free = _nodes[reused].Parent;
            _nodes[reused] = new Node { Parent = Null, Left = Null, Right = Null };
            return reused;
        }
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _count * 2);
        _nodes[_count] = new Node { Parent = Null, Left = Null, Right = Null };
        return _count++;
    }

    private void Release(int node)
    {
        _nodes[node] = new Node { Parent = _free, Left = Null, Right = Null, Height = -1 };
        _free = node;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        var leafMin = _nodes[leaf].Min;
        var leafMax = _nodes[leaf].Max;
        var index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            var area = Area(n.Min, n.Max);
            var combined = Area(Vector128.Min(n.Min, leafMin), Vector128.Max(n.Max, leafMax));
            // Cost of a new parent here, against pushing the leaf further down either side.
            var cost = 2f * combined;
            var inherited = 2f * (combined - area);
            var leftCost = DescendCost(n.Left, leafMin, leafMax) + inherited;
            var rightCost = DescendCost(n.Right, leafMin, leafMax) + inherited;
            if (cost < leftCost && cost < rightCost) break;
            index = leftCost < rightCost ? n.Left : n.Right;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = Allocate();
        ref var p = ref _nodes[newParent];
        p.Parent = oldParent;
        p.Min = Vector128.Min(leafMin, _nodes[sibling].Min);
        p.Max = Vector128.Max(leafMax, _nodes[sibling].Max);
        p.Height = _nodes[sibling].Height + 1;
        p.Left = sibling;
        p.Right = leaf;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = newParent;
            else _nodes[oldParent].Right = newParent;
        }
        else
        {
            _root = newParent;
        }
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        Refit(_nodes[leaf].Parent);
    }

    private float DescendCost(int child, Vector128<float> leafMin, Vector128<float> leafMax)
    {
        ref var c = ref _nodes[child];
        var union = Area(Vector128.Min(c.Min, leafMin), Vector128.Max(c.Max, leafMax));
        return c.IsLeaf ? union : union - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        var parent = _nodes[leaf].Parent;
        var grandParent = _nodes[parent].Parent;
        var sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grandParent != Null)
        {
            if (_nodes[grandParent].Left == parent) _nodes[grandParent].Left = sibling;
            else _nodes[grandParent].Right = sibling;
            _nodes[sibling].Parent = grandParent;
            Release(parent);
            Refit(grandParent);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            Release(parent);
        }
    }

    /// <summary>Rebalances and refits from <paramref name="index"/> up to the root.</summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref var n = ref _nodes[index];
            ref var l = ref _nodes[n.Left];
            ref var r = ref _nodes[n.Right];
            n.Height = 1 + Math.Max(l.Height, r.Height);
            n.Min = Vector128.Min(l.Min, r.Min);
            n.Max = Vector128.Max(l.Max, r.Max);
            index = n.Parent;
        }
    }

    /// <summary>Rotates the taller child of <paramref name="a"/> up when the children's heights differ by more than one.</summary>
    private int Balance(int a)
    {
        ref var nodeA = ref _nodes[a];
        if (nodeA.IsLeaf || nodeA.Height < 2) return a;
        var b = nodeA.Left;
        var c = nodeA.Right;
        var balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return RotateUp(a, c, b, rightChild: true);
        if (balance < -1) return RotateUp(a, b, c, rightChild: false);
        return a;
    }

    /// <summary>
    /// Lifts <paramref name="up"/> (a child of <paramref name="a"/>) into a's place; a keeps <paramref name="stay"/>
    /// and takes the shorter of up's children, up keeps the taller.
    /// </summary>
    private int RotateUp(int a, int up, int stay, bool rightChild)
    {
        ref var nodeA = ref _nodes[a];
        ref var nodeUp = ref _nodes[up];
        var f = nodeUp.Left;
        var g = nodeUp.Right;

        nodeUp.Left = a;
        nodeUp.Parent = nodeA.Parent;
        nodeA.Parent = up;
        if (nodeUp.Parent != Null)
        {
            ref var parent = ref _nodes[nodeUp.Parent];
            if (parent.Left == a) parent.Left = up;
            else parent.Right = up;
        }
        else
        {
            _root = up;
        }

        var (taller, shorter) = _nodes[f].Height > _nodes[g].Height ? (f, g) : (g, f);
        nodeUp.Right = taller;
        if (rightChild) nodeA.Right = shorter;
        else nodeA.Left = shorter;
        _nodes[shorter].Parent = a;

        ref var s = ref _nodes[stay];
        ref var sh = ref _nodes[shorter];
        ref var t = ref _nodes[taller];
        nodeA.Min = Vector128.Min(s.Min, sh.Min);
        nodeA.Max = Vector128.Max(s.Max, sh.Max);
        nodeA.Height = 1 + Math.Max(s.Height, sh.Height);
        nodeUp.Min = Vector128.Min(nodeA.Min, t.Min);
        nodeUp.Max = Vector128.Max(nodeA.Max, t.Max);
        nodeUp.Height = 1 + Math.Max(nodeA.Height, t.Height);
        return up;
    }

    private static float Area(Vector128<float> min, Vector128<float> max)
    {
        var d = (max - min).AsVector3();
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }
}
