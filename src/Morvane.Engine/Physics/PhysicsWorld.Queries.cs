/*
 * Answers ray, sphere and box queries over the world's colliders. Each query calls EnsureSynced
 * first, since that step can move colliders between the static tree and the movers list, then
 * passes staticTree a visitor struct that tests the candidates, and afterwards walks movers with
 * the same test. A collider sits in one of the two stores at a time, so it is reported once. Tree
 * items are slots in statics, and a slot goes null when its collider leaves, so the visitors check
 * for null.
 */
namespace Morvane.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Equal distances fall back to worldId, which differs for each collider in the world, so the
    /// order is fixed even though List.Sort is not stable.
    /// </summary>
    private static readonly IComparer<RaycastHit> ByDistance = Comparer<RaycastHit>.Create(static (a, b) =>
        a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.worldId.CompareTo(b.collider.worldId));

    /// <summary>The nearest collider on a ray, triggers included; a ray that starts inside a solid shape passes out of it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0)
    {
        hit = default;
        if (!Ray(ref origin, ref direction, ref maxDistance))
        {
            return false;
        }

        EnsureSynced();
        var visitor = new NearestRay(statics, origin, direction, layerMask);
        staticTree.Ray(origin, direction, maxDistance, ref visitor);
        var best = visitor.Best;
        var bestDistance = visitor.BestDistance;
        var bestNormal = visitor.BestNormal;
        var inv = Geometry.Inverse(direction);
        foreach (var c in movers)
        {
            // Cheapest test first: layer, then box, then the shape itself. The limit shrinks to
            // the best hit so far; bestDistance is infinite until something is hit, so maxDistance
            // rules at first.
            if (!Matches(c, layerMask) ||
                !Geometry.RayAabb(origin, inv, c.worldBounds.Min, c.worldBounds.Max, MathF.Min(bestDistance, maxDistance), out _) ||
                !Shapes.Raycast(c, origin, direction, MathF.Min(bestDistance, maxDistance), out var t, out var n))
            {
                continue;
            }

            // On a tie the collider that joined first wins: at distance 4, worldId 3 beats worldId
            // 7 whichever was looked at first.
            if (best is null || t < bestDistance || (t == bestDistance && c.worldId < best.worldId))
            {
                best = c;
                bestDistance = t;
                bestNormal = n;
            }
        }

        if (best is null)
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction * bestDistance), bestNormal, bestDistance, best);
        return true;
    }

    /// <summary>Every collider on a ray, one hit each, nearest first, added to <paramref name="results"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Ray(ref origin, ref direction, ref maxDistance))
        {
            return 0;
        }

        EnsureSynced();
        var start = results.Count;
        var visitor = new AllRay(statics, origin, direction, layerMask, results);
        staticTree.Ray(origin, direction, maxDistance, ref visitor);
        var inv = Geometry.Inverse(direction);
        foreach (var c in movers)
        {
            if (Matches(c, layerMask) &&
                Geometry.RayAabb(origin, inv, c.worldBounds.Min, c.worldBounds.Max, maxDistance, out _) &&
                Shapes.Raycast(c, origin, direction, maxDistance, out var t, out var n))
            {
                results.Add(new RaycastHit(origin + (direction * t), n, t, c));
            }
        }

        // Only the tail added by this call is sorted; hits the caller already had keep their
        // places and are not counted.
        results.Sort(start, results.Count - start, ByDistance);
        return results.Count - start;
    }

    /// <summary>The colliders that touch a sphere, triggers included, in the order they joined the world.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // A radius of 0 is let through and tests a single point; a negative, infinite or NaN one
        // adds nothing.
        if (!Numbers.IsFinite(centre) || !float.IsFinite(radius) || radius < 0f)
        {
            return 0;
        }

        EnsureSynced();
        var start = results.Count;
        var extent = new Vector3(radius);
        var min = centre - extent;
        var max = centre + extent;
        var visitor = new SphereOverlap(statics, centre, radius, layerMask, results);
        staticTree.Overlap(min, max, ref visitor);
        foreach (var c in movers)
        {
            if (Matches(c, layerMask) && BoxesTouch(c.worldBounds, min, max) && Shapes.OverlapsSphere(c, centre, radius))
            {
                results.Add(c);
            }
        }

        // The tree yields its own order and movers is shuffled by swap removal, so joining order
        // has to be restored through worldId.
        SortById(results, start);
        return results.Count - start;
    }

    /// <summary>The solid colliders whose boxes touch a box, for a controller; <paramref name="except"/> is left out.</summary>
    internal void CollectSolids(Vector3 min, Vector3 max, Collider except, List<Collider> into)
    {
        // Nothing is cleared or sorted here: RunTriggers empties its candidates list before each
        // call and orders the pairs afterwards.
        EnsureSynced();
        var visitor = new SolidBoxes(statics, min, max, except, into);
        staticTree.Overlap(min, max, ref visitor);
        foreach (var c in movers)
        {
            if (!c.isTrigger && c != except && BoxesTouch(c.worldBounds, min, max))
            {
                into.Add(c);
            }
        }
    }

    /// <summary>
    /// Checks a ray and gives it a unit direction, so that hit distances are in world units.
    /// Direction (0, 0, 5) with maxDistance 10 becomes (0, 0, 1) and still reaches 10.
    /// </summary>
    private static bool Ray(ref Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Numbers.IsFinite(origin) || !Numbers.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }

        var len = direction.Length();
        if (len < 1e-12f)
        {
            return false;
        }

        direction /= len;
        // An infinite reach becomes the largest finite float, since infinity times a zero
        // component would give NaN.
        maxDistance = MathF.Min(maxDistance, float.MaxValue);
        return true;
    }

    private static bool Matches(Collider c, int layerMask)
    {
        var layer = c.Entity.Layer;
        // The range check matters because C# takes an int shift count modulo 32, so layer 32 would
        // otherwise pass for layer 0. Layer 3 matches a mask that contains 8.
        return layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }

    private static bool BoxesTouch(Bounds b, Vector3 min, Vector3 max) =>
        b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y && b.Min.Z <= max.Z && b.Max.Z >= min.Z;

    private static void SortById(List<Collider> list, int start)
    {
        // Insertion sort: the lists are short, mostly in order already, and sorting must not allocate.
        for (var i = start + 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            // Larger ids shift one place right until c fits: for 4, 9, 2 the last pass moves 9,
            // then 4, and puts 2 in front.
            while (j >= start && list[j].worldId > c.worldId)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = c;
        }
    }

    private struct NearestRay(List<Collider?> statics, Vector3 origin, Vector3 dir, int mask) : IRayVisitor
    {
        public Collider? Best;
        public float BestDistance = float.PositiveInfinity;
        public Vector3 BestNormal;

        public float Visit(int item, float maxDistance)
        {
            var c = statics[item];
            if (c is null || !Matches(c, mask) || !Shapes.Raycast(c, origin, dir, maxDistance, out var t, out var n))
            {
                return maxDistance;
            }

            if (Best is null || t < BestDistance || (t == BestDistance && c.worldId < Best.worldId))
            {
                Best = c;
                BestDistance = t;
                BestNormal = n;
            }

            // The returned value is the new reach: after a hit at 4 under a limit of 10 it is 4,
            // so farther candidates can be cut off.
            return MathF.Min(maxDistance, t);
        }
    }

    private readonly struct AllRay(List<Collider?> statics, Vector3 origin, Vector3 dir, int mask, List<RaycastHit> into)
        : IRayVisitor
    {
        public float Visit(int item, float maxDistance)
        {
            var c = statics[item];
            if (c is not null && Matches(c, mask) && Shapes.Raycast(c, origin, dir, maxDistance, out var t, out var n))
            {
                into.Add(new RaycastHit(origin + (dir * t), n, t, c));
            }

            // The reach is handed back unshortened, because a hit must not hide the ones behind
            // it.
            return maxDistance;
        }
    }

    private readonly struct SphereOverlap(List<Collider?> statics, Vector3 centre, float radius, int mask, List<Collider> into)
        : IBoxVisitor
    {
        public bool Visit(int item)
        {
            var c = statics[item];
            if (c is not null && Matches(c, mask) && Shapes.OverlapsSphere(c, centre, radius))
            {
                into.Add(c);
            }

            return true;
        }
    }

    private readonly struct SolidBoxes(List<Collider?> statics, Vector3 min, Vector3 max, Collider except, List<Collider> into)
        : IBoxVisitor
    {
        public bool Visit(int item)
        {
            var c = statics[item];
            if (c is not null && !c.isTrigger && c != except && BoxesTouch(c.worldBounds, min, max))
            {
                into.Add(c);
            }

            // True keeps the walk going, as all the touching colliders are wanted.
            return true;
        }
    }
}
