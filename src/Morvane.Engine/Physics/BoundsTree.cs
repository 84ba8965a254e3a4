/*
 * Finds which items' boxes overlap a box, are entered by a ray or lie near a point, without
 * testing each item. Build copies the boxes with a small margin, then Split recursively divides
 * one shared list of item indices, each node owning a contiguous range of it. The three queries
 * walk the nodes with an explicit stack and hand candidates to a caller's visitor, which can cut
 * the walk short. Build must come before Refit, which reuses the node layout and item list for
 * moved boxes.
 */
namespace Morvane.Engine.Physics;

/// <summary>Visits the items whose boxes touch a query box; returns false to stop the walk.</summary>
internal interface IBoxVisitor
{
    bool Visit(int item);
}

/// <summary>Visits the items whose boxes a ray enters; returns the new farthest distance worth looking at.</summary>
internal interface IRayVisitor
{
    /// <summary>
    /// Return the given distance to carry on unchanged, a smaller one to prune farther boxes, or a
    /// negative one to end the walk.
    /// </summary>
    float Visit(int item, float maxDistance);
}

/// <summary>Visits the items whose boxes lie near a point; returns the new best squared distance.</summary>
internal interface INearestVisitor
{
    float Visit(int item, float bestDistanceSquared);
}

/// <summary>
/// A bounding-volume tree over items given by their boxes, split at the median of the widest axis. Building is
/// deterministic; a refit keeps the shape of the tree and only grows or shrinks its boxes.
/// </summary>
internal sealed class BoundsTree
{
    /// <summary>
    /// A range of this many items or fewer is not split further.
    /// </summary>
    private const int LeafSize = 4;
    /// <summary>
    /// Bounds the recursion in Split and, through it, the stacks of the queries; the deepest node
    /// sits at depth 63.
    /// </summary>
    private const int MaxDepth = 64;

    private Node[] nodes = [];
    /// <summary>
    /// Item indices, permuted by Select so that each leaf's items lie side by side; the box and
    /// centre arrays stay indexed by item.
    /// </summary>
    private int[] order = [];
    private Vector3[] centres = [];
    private Vector3[] itemMins = [];
    private Vector3[] itemMaxs = [];
    private int nodeCount;

    public int ItemCount { get; private set; }

    public bool IsEmpty => ItemCount == 0;

    /// <summary>
    /// Slightly larger than the union of the given boxes, because nodes are built from the padded
    /// copies.
    /// </summary>
    public Bounds RootBounds => nodeCount == 0 ? default : Bounds.FromMinMax(nodes[0].Min, nodes[0].Max);

    /// <summary>
    /// Item numbers are positions in the spans, so both spans must follow the same order, as must
    /// later calls to Refit.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        var n = mins.Length;
        ItemCount = n;
        nodeCount = 0;
        // These four arrays grow together and never shrink, so checking one length is enough, and
        // rebuilding with no more items reuses them.
        if (order.Length < n)
        {
            order = new int[n];
            centres = new Vector3[n];
            itemMins = new Vector3[n];
            itemMaxs = new Vector3[n];
        }

        Pad(mins, maxs);

        // Both halves of a split hold at least one item, so n items give at most n leaves and n -
        // 1 inner nodes: 2n - 1 in total. Split can therefore add nodes without checking the
        // capacity.
        if (nodes.Length < Math.Max(1, (2 * n) - 1))
        {
            nodes = new Node[Math.Max(1, (2 * n) - 1)];
        }

        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            centres[i] = (mins[i] + maxs[i]) * 0.5f;
        }

        if (n == 0)
        {
            return;
        }

        nodeCount = 1;
        Split(0, 0, n, 0);
    }

    /// <summary>Recomputes every box from the items' new boxes; the items must be the ones the tree was built with.</summary>
    public void Refit(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        // Slicing throws if fewer boxes are given than the tree was built with. Centres and order
        // stay as built, so results remain right after large movements, but the boxes may overlap
        // more and prune less.
        Pad(mins[..ItemCount], maxs[..ItemCount]);
        // Children always come after their parent, so a backward walk sees leaves first.
        for (var i = nodeCount - 1; i >= 0; i--)
        {
            ref var node = ref nodes[i];
            if (node.Count > 0)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    min = Vector3.Min(min, itemMins[order[k]]);
                    max = Vector3.Max(max, itemMaxs[order[k]]);
                }

                node.Min = min;
                node.Max = max;
            }
            else
            {
                node.Min = Vector3.Min(nodes[node.Start].Min, nodes[node.Start + 1].Min);
                node.Max = Vector3.Max(nodes[node.Start].Max, nodes[node.Start + 1].Max);
            }
        }
    }

    public void Overlap<T>(Vector3 min, Vector3 max, ref T visitor)
        where T : struct, IBoxVisitor
    {
        if (nodeCount == 0)
        {
            return;
        }

        // Each inner node popped pushes two, a net gain of one per level, so at most 64 entries
        // are waiting and this size cannot overflow.
        Span<int> stack = stackalloc int[MaxDepth * 2];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            // The comparisons are strict, so boxes that only share a face count as overlapping.
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y ||
                node.Min.Z > max.Z || node.Max.Z < min.Z)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    var item = order[k];
                    if (itemMins[item].X > max.X || itemMaxs[item].X < min.X || itemMins[item].Y > max.Y ||
                        itemMaxs[item].Y < min.Y || itemMins[item].Z > max.Z || itemMaxs[item].Z < min.Z)
                    {
                        continue;
                    }

                    if (!visitor.Visit(item))
                    {
                        return;
                    }
                }
            }
            else
            {
                // Pushed right first, so the left child is popped and walked first.
                stack[top++] = node.Start + 1;
                stack[top++] = node.Start;
            }
        }
    }

    /// <summary>Walks the boxes a ray enters, nearer ones first; <paramref name="dir"/> is a unit vector.</summary>
    public void Ray<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor)
        where T : struct, IRayVisitor
    {
        if (nodeCount == 0)
        {
            return;
        }

        var inv = Geometry.Inverse(dir);
        Span<int> stack = stackalloc int[MaxDepth * 2];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            // Tested again although the parent already tested it, because a visit made since the
            // push may have shortened maxDistance.
            if (!Geometry.RayAabb(origin, inv, node.Min, node.Max, maxDistance, out _))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    var item = order[k];
                    if (!Geometry.RayAabb(origin, inv, itemMins[item], itemMaxs[item], maxDistance, out _))
                    {
                        continue;
                    }

                    // The shorter distance applies at once to the remaining items of this leaf and
                    // to the nodes still on the stack.
                    maxDistance = visitor.Visit(item, maxDistance);
                    if (maxDistance < 0f)
                    {
                        return;
                    }
                }

                continue;
            }

            var left = node.Start;
            var right = left + 1;
            var hitL = Geometry.RayAabb(origin, inv, nodes[left].Min, nodes[left].Max, maxDistance, out var tl);
            var hitR = Geometry.RayAabb(origin, inv, nodes[right].Min, nodes[right].Max, maxDistance, out var tr);
            if (hitL && hitR)
            {
                // The far child goes on the stack first, so the near one is walked first.
                stack[top++] = tl <= tr ? right : left;
                stack[top++] = tl <= tr ? left : right;
            }
            else if (hitL)
            {
                stack[top++] = left;
            }
            else if (hitR)
            {
                stack[top++] = right;
            }
        }
    }

    public void Nearest<T>(Vector3 point, float maxDistance, ref T visitor)
        where T : struct, INearestVisitor
    {
        if (nodeCount == 0)
        {
            return;
        }

        // Distances are compared squared throughout, which spares the square roots; the visitor
        // must answer in squared units too.
        var best = maxDistance * maxDistance;
        Span<int> stack = stackalloc int[MaxDepth * 2];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref var node = ref nodes[index];
            if (BoxDistance2(point, node.Min, node.Max) > best)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var k = node.Start; k < node.Start + node.Count; k++)
                {
                    var item = order[k];
                    if (BoxDistance2(point, itemMins[item], itemMaxs[item]) <= best)
                    {
                        // The minimum keeps a visitor from widening the search. A negative result
                        // rules out what remains, as no squared distance is below zero.
                        best = MathF.Min(best, visitor.Visit(item, best));
                    }
                }

                continue;
            }

            var left = node.Start;
            var right = left + 1;
            var dl = BoxDistance2(point, nodes[left].Min, nodes[left].Max);
            var dr = BoxDistance2(point, nodes[right].Min, nodes[right].Max);
            // The nearer child goes on top, so best tends to shrink early and the farther child
            // can be skipped when popped.
            stack[top++] = dl <= dr ? right : left;
            stack[top++] = dl <= dr ? left : right;
        }
    }

    /// <summary>
    /// Clamping gives the box point closest to p, so a point inside yields 0. For p = (3, 0, 0) and
    /// a box from -1 to 1, the closest point is (1, 0, 0) and the result 4.
    /// </summary>
    private static float BoxDistance2(Vector3 p, Vector3 min, Vector3 max) => (p - Vector3.Clamp(p, min, max)).LengthSquared();

    /// <summary>Keeps the item boxes a hair larger, so that rounding never drops a flat item a ray grazes.</summary>
    private void Pad(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        for (var i = 0; i < mins.Length; i++)
        {
            // Worked out per axis and growing with the coordinate, as float rounding does: about
            // 0.00001 at the origin and 0.01 at 999. Adding one keeps the margin above zero at the
            // origin.
            var pad = (Vector3.Max(Vector3.Abs(mins[i]), Vector3.Abs(maxs[i])) + Vector3.One) * 1e-5f;
            itemMins[i] = mins[i] - pad;
            itemMaxs[i] = maxs[i] + pad;
        }
    }

    /// <summary>
    /// Fills the node at index, already reserved by the caller, from the non-empty range start to
    /// end (end excluded) of the order.
    /// </summary>
    private void Split(int index, int start, int end, int depth)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The centres' bounds are kept apart from the box bounds: they show how far a split can
        // separate items, whatever the items' sizes.
        var cMin = new Vector3(float.MaxValue);
        var cMax = new Vector3(float.MinValue);
        for (var k = start; k < end; k++)
        {
            var item = order[k];
            min = Vector3.Min(min, itemMins[item]);
            max = Vector3.Max(max, itemMaxs[item]);
            cMin = Vector3.Min(cMin, centres[item]);
            cMax = Vector3.Max(cMax, centres[item]);
        }

        ref var node = ref nodes[index];
        node.Min = min;
        node.Max = max;
        var count = end - start;
        var spread = cMax - cMin;
        // With all centres equal no axis separates the items, so they stay in one leaf, which may
        // then hold more than LeafSize.
        if (count <= LeafSize || depth >= MaxDepth - 1 || spread == Vector3.Zero)
        {
            node.Start = start;
            node.Count = count;
            return;
        }

        // Ties go to the earlier axis: a spread of (2, 5, 5) picks Y.
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        // For five items starting at 0, mid is 2: the left child gets two items and the right one
        // three.
        var mid = start + (count / 2);
        Select(start, end - 1, mid, axis);
        var left = nodeCount;
        // Both children are reserved before recursing, which keeps them adjacent and at higher
        // indices than their parent; Refit and the queries rely on this.
        nodeCount += 2;
        node.Start = left;
        // Must be written even though zero is the default, as a reused array may still hold a
        // leaf's count from an earlier build.
        node.Count = 0;
        Split(left, start, mid, depth + 1);
        Split(left + 1, mid, end, depth + 1);
    }

    /// <summary>Places the item of rank <paramref name="k"/> along an axis at k, smaller ones before it (ties by index).</summary>
    private void Select(int lo, int hi, int k, int axis)
    {
        // Each pass partitions lo to hi around a pivot, then keeps only the side holding k, so the
        // range is never fully sorted.
        while (lo < hi)
        {
            // Holds the item itself, not its position, so the swaps below cannot change what is
            // compared against.
            var pivot = order[(lo + hi) >>> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Less(order[i], pivot, axis))
                {
                    i++;
                }

                while (Less(pivot, order[j], axis))
                {
                    j--;
                }

                if (i <= j)
                {
                    (order[i], order[j]) = (order[j], order[i]);
                    i++;
                    j--;
                }
            }

            if (k <= j)
            {
                hi = j;
            }
            else if (k >= i)
            {
                lo = i;
            }
            else
            {
                // Here j < k < i, and the place between holds the pivot, already at its rank; for
                // example j = 1, i = 3 and k = 2.
                return;
            }
        }
    }

    private bool Less(int a, int b, int axis)
    {
        var ca = Component(centres[a], axis);
        var cb = Component(centres[b], axis);
        // Breaking ties by index means two different items never compare equal, so equal centres
        // still split the same way each time.
        return ca < cb || (ca == cb && a < b);
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>A leaf's first place in the order; an inner node's left child (the right one follows it).</summary>
        public int Start;

        /// <summary>Items in a leaf; 0 for an inner node.</summary>
        public int Count;
    }
}
