/*
 * Holds the exact tests on collider shapes in world space: rays, sphere overlap, trigger overlap,
 * closest point and contact with a segment. The public tests choose their method by the collider's
 * kind. Spheres and capsules are a segment from shapeA to shapeB with a radius, boxes are mostly
 * tested in their own space, and a mesh passes small visitors to its TriangleSet to look at
 * candidate triangles. The tests read fields that PhysicsWorld renews through RefreshShape, so a
 * collider must be brought up to date before it is tested.
 */
namespace Morvane.Engine.Physics;

/// <summary>Where a shape is nearest to a segment: the shape's point, the unit normal toward the segment, and the gap.</summary>
internal struct Contact
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>From the segment to the shape's surface; 0 or less when the segment passes into the shape.</summary>
    public float Distance;
}

/// <summary>The tests between the world shapes of colliders.</summary>
internal static class Shapes
{
    /// <summary>How far above a mesh trigger the bottom of a shape may be and still stand on it.</summary>
    public const float StandingTolerance = 0.25f;

    public static void MakeCapsule(Collider c, Vector3 centre, Vector3 axis, float height, float radius)
    {
        // Normalizing a zero axis would give NaN, so a degenerate one becomes straight up.
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // The height includes both round ends. Height 2 and radius 0.5 give 1 - 0.5 = 0.5, so the
        // ends lie 0.5 either side of the centre; height 0.8 gives -0.1, which is raised to 0 and
        // leaves a sphere.
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        c.shapeA = centre - (axis * half);
        c.shapeB = centre + (axis * half);
        c.shapeRadius = radius;
        c.worldBounds = Bounds.FromMinMax(Vector3.Min(c.shapeA, c.shapeB) - new Vector3(radius),
            Vector3.Max(c.shapeA, c.shapeB) + new Vector3(radius));
    }

    /// <summary>A ray against one shape; one that starts inside a solid shape does not meet it.</summary>
    public static bool Raycast(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        distance = 0f;
        switch (c.kind)
        {
            case ShapeKind.Sphere:
                if (Geometry.RaySphere(origin, dir, c.shapeA, c.shapeRadius, maxDistance, out distance))
                {
                    normal = Vector3.Normalize(origin + (dir * distance) - c.shapeA);
                    return true;
                }

                return false;
            case ShapeKind.Capsule:
                return Geometry.RayCapsule(origin, dir, c.shapeA, c.shapeB, c.shapeRadius, maxDistance, out distance, out normal);
            case ShapeKind.Box:
                return RayBox(c.box, origin, dir, maxDistance, out distance, out normal);
            default:
                if (c.triangles is null || !c.triangles.Raycast(origin, dir, maxDistance, out distance, out var tri))
                {
                    return false;
                }

                c.triangles.GetTriangle(tri, out var a, out var b, out var cc);
                normal = Geometry.TriangleNormal(a, b, cc);
                // Triangle winding may point the normal along the ray, so it is turned to face the
                // origin: for a ray going down, (0, -1, 0) has dot 1 and becomes (0, 1, 0).
                if (Vector3.Dot(normal, dir) > 0f)
                {
                    normal = -normal;
                }

                return true;
        }
    }

    /// <summary>
    /// Compares squared lengths, which saves a root, and equality counts as overlap: radii 1 and 2
    /// with centres 3 apart give 9 &lt;= 9.
    /// </summary>
    public static bool OverlapsSphere(Collider c, Vector3 centre, float radius)
    {
        var r2 = radius * radius;
        switch (c.kind)
        {
            case ShapeKind.Sphere:
                var sum = radius + c.shapeRadius;
                return (centre - c.shapeA).LengthSquared() <= sum * sum;
            case ShapeKind.Capsule:
                var rr = radius + c.shapeRadius;
                return (centre - Geometry.ClosestOnSegment(centre, c.shapeA, c.shapeB, out _)).LengthSquared() <= rr * rr;
            case ShapeKind.Box:
                var local = c.box.ToLocal(centre);
                return (local - Geometry.ClosestOnBox(local, c.box.Half)).LengthSquared() <= r2;
            default:
                if (c.triangles is null)
                {
                    return false;
                }

                var visitor = new SphereVisitor(c.triangles, centre, r2);
                c.triangles.Overlap(centre - new Vector3(radius), centre + new Vector3(radius), ref visitor);
                // A sphere wholly within a closed mesh touches no triangle, so its centre is
                // checked as well.
                return visitor.Found || c.triangles.Encloses(centre);
        }
    }

    /// <summary>Whether a trigger and another collider overlap. Two meshes never do.</summary>
    public static bool Overlap(Collider trigger, Collider other)
    {
        if (!trigger.worldBounds.Intersects(other.worldBounds))
        {
            return false;
        }

        if (trigger.kind == ShapeKind.Mesh)
        {
            return other.kind != ShapeKind.Mesh && MeshContains(trigger, other);
        }

        // A trigger against a solid mesh counts only when it touches triangles; standing on the
        // mesh or lying inside it is considered for mesh triggers alone.
        if (other.kind == ShapeKind.Mesh)
        {
            return MeshTouches(other, trigger);
        }

        return Solids(trigger, other);
    }

    /// <summary>
    /// A point inside a sphere or capsule comes back unchanged, and the same test avoids dividing
    /// by a zero length. For (5, 0, 0), a sphere of radius 2 at the origin gives (2, 0, 0).
    /// </summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        switch (c.kind)
        {
            case ShapeKind.Sphere:
                var d = p - c.shapeA;
                var len = d.Length();
                return len <= c.shapeRadius ? p : c.shapeA + (d / len * c.shapeRadius);
            case ShapeKind.Capsule:
                var axis = Geometry.ClosestOnSegment(p, c.shapeA, c.shapeB, out _);
                var off = p - axis;
                var l = off.Length();
                return l <= c.shapeRadius ? p : axis + (off / l * c.shapeRadius);
            case ShapeKind.Box:
                return c.box.ToWorld(Geometry.ClosestOnBox(c.box.ToLocal(p), c.box.Half));
            default:
                return c.triangles is not null && c.triangles.Nearest(p, float.MaxValue, out var q, out _) ? q : p;
        }
    }

    /// <summary>The contact between a shape and segment pq when they come within <paramref name="range"/> of each other.</summary>
    public static bool SegmentContact(Collider c, Vector3 p, Vector3 q, float range, out Contact contact)
    {
        contact = default;
        switch (c.kind)
        {
            case ShapeKind.Sphere:
                {
                    var s = Geometry.ClosestOnSegment(c.shapeA, p, q, out _);
                    return Round(s, c.shapeA, c.shapeRadius, range, ref contact);
                }

            case ShapeKind.Capsule:
                {
                    Geometry.ClosestSegmentSegment(p, q, c.shapeA, c.shapeB, out var s, out var o);
                    return Round(s, o, c.shapeRadius, range, ref contact);
                }

            case ShapeKind.Box:
                {
                    var lp = c.box.ToLocal(p);
                    var lq = c.box.ToLocal(q);
                    var d2 = Geometry.ClosestSegmentBox(lp, lq, c.box.Half, out var ls, out var lb);
                    if (d2 > range * range)
                    {
                        return false;
                    }

                    // With a real gap the normal is the gap's own direction; near zero that
                    // direction is lost, so the nearest face has to supply it.
                    if (d2 > 1e-12f)
                    {
                        var d = MathF.Sqrt(d2);
                        contact.Point = c.box.ToWorld(lb);
                        contact.Normal = c.box.DirectionToWorld((ls - lb) / d);
                        contact.Distance = d;
                    }
                    else
                    {
                        // Here depth is the way out to the nearest face. With half extents of 1
                        // and ls at (0.8, 0, 0), depth is 0.2, Point lands on x = 1 and Distance
                        // is -0.2, all in box space.
                        var n = Geometry.NearestFace(ls, c.box.Half, out var depth);
                        contact.Normal = c.box.DirectionToWorld(n);
                        contact.Point = c.box.ToWorld(ls) + (contact.Normal * depth);
                        contact.Distance = -depth;
                    }

                    return true;
                }

            default:
                {
                    if (c.triangles is null)
                    {
                        return false;
                    }

                    // Starting the search at the squared range means a triangle farther off is
                    // never kept, and Triangle stays -1.
                    var visitor = new SegmentVisitor(c.triangles, p, q, range * range);
                    c.triangles.Overlap(Vector3.Min(p, q) - new Vector3(range), Vector3.Max(p, q) + new Vector3(range), ref visitor);
                    if (visitor.Triangle < 0)
                    {
                        return false;
                    }

                    contact.Point = visitor.OnTriangle;
                    var gap = visitor.OnSegment - visitor.OnTriangle;
                    var dist = MathF.Sqrt(visitor.Best);
                    if (dist > 1e-6f)
                    {
                        contact.Normal = gap / dist;
                        contact.Distance = dist;
                    }
                    else
                    {
                        // The segment pierces the triangle: push toward the side its middle lies on.
                        c.triangles.GetTriangle(visitor.Triangle, out var a, out var b, out var cc);
                        var n = Geometry.TriangleNormal(a, b, cc);
                        var side = Vector3.Dot(((p + q) * 0.5f) - contact.Point, n);
                        // When the middle lies exactly in the plane, side is 0 and the normal that
                        // does not point down is chosen: (0, -1, 0) becomes (0, 1, 0).
                        contact.Normal = side < 0f || (side == 0f && n.Y < 0f) ? -n : n;
                        // Depth is not measured for a pierced triangle; the distance is 0 here,
                        // where boxes and round shapes can give a negative one.
                        contact.Distance = 0f;
                    }

                    return true;
                }
        }
    }

    /// <summary>
    /// The gap is the distance between the two nearest points less the radius. With len 0.7 and
    /// radius 0.5 it is 0.2; with len 0.3 it is -0.2, so the segment passes into the shape.
    /// </summary>
    private static bool Round(Vector3 onSegment, Vector3 onAxis, float radius, float range, ref Contact contact)
    {
        var d = onSegment - onAxis;
        var len = d.Length();
        if (len - radius > range)
        {
            return false;
        }

        // When the segment passes through the axis there is no direction to take, so up is used
        // instead of dividing by almost zero.
        contact.Normal = len > 1e-6f ? d / len : Vector3.UnitY;
        contact.Point = onAxis + (contact.Normal * radius);
        contact.Distance = len - radius;
        return true;
    }

    private static bool RayBox(in OrientedBox box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var o = box.ToLocal(origin);
        var h = box.Half;
        // An origin inside the box or on its surface is no hit, which lets a ray leave a box it
        // starts in.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        var d = box.DirectionToLocal(dir);
        if (!Geometry.RayAabb(o, Geometry.Inverse(d), -h, h, maxDistance, out distance))
        {
            return false;
        }

        // The face entered is the one whose slab the ray entered last.
        var p = o + (d * distance);
        // Divides by the half extents, so the entered face shows a ratio near 1. With h (2, 1, 1)
        // and p (2, 0.5, 0), q is (1, 0.5, 0) and the normal lies along X. The 1e-9 floor prevents
        // division by zero on a flat box.
        var q = new Vector3(MathF.Abs(p.X) / MathF.Max(h.X, 1e-9f), MathF.Abs(p.Y) / MathF.Max(h.Y, 1e-9f),
            MathF.Abs(p.Z) / MathF.Max(h.Z, 1e-9f));
        var local = q.X >= q.Y && q.X >= q.Z ? new Vector3(MathF.Sign(p.X), 0, 0) :
            q.Y >= q.Z ? new Vector3(0, MathF.Sign(p.Y), 0) : new Vector3(0, 0, MathF.Sign(p.Z));
        normal = box.DirectionToWorld(local);
        return true;
    }

    /// <summary>
    /// Expects no mesh on either side, as Overlap has dealt with those. Overlap is symmetric, so a
    /// box in second place can be swapped into the first.
    /// </summary>
    private static bool Solids(Collider a, Collider b)
    {
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Box)
        {
            return Geometry.BoxesOverlap(a.box, b.box);
        }

        if (a.kind == ShapeKind.Box)
        {
            return BoxAndRound(a, b);
        }

        if (b.kind == ShapeKind.Box)
        {
            return BoxAndRound(b, a);
        }

        // Spheres are capsules whose two ends meet.
        Geometry.ClosestSegmentSegment(a.shapeA, a.shapeB, b.shapeA, b.shapeB, out var ca, out var cb);
        var r = a.shapeRadius + b.shapeRadius;
        return (ca - cb).LengthSquared() <= r * r;
    }

    /// <summary>
    /// The round shape touches when its segment comes within its radius of the box. A gap of 0.5
    /// with radius 0.5 counts, as 0.25 &lt;= 0.25.
    /// </summary>
    private static bool BoxAndRound(Collider boxed, Collider round)
    {
        var p = boxed.box.ToLocal(round.shapeA);
        var q = boxed.box.ToLocal(round.shapeB);
        var d2 = Geometry.ClosestSegmentBox(p, q, boxed.box.Half, out _, out _);
        return d2 <= round.shapeRadius * round.shapeRadius;
    }

    /// <summary>A mesh trigger holds a shape that touches its triangles, stands on it, or lies within it when it is closed.</summary>
    private static bool MeshContains(Collider mesh, Collider other)
    {
        if (MeshTouches(mesh, other))
        {
            return true;
        }

        var set = mesh.triangles!;
        var centre = (other.shapeA + other.shapeB) * 0.5f;
        if (set.Encloses(centre))
        {
            return true;
        }

        var b = other.worldBounds;
        // Looks for ground under the middle of the shape's box. With its bottom at y = 1 the ray
        // starts at 1.25 and is 0.5 long, so a surface between 0.75 and 1.25 counts as stood upon.
        var foot = new Vector3(b.Center.X, b.Min.Y + StandingTolerance, b.Center.Z);
        return set.Raycast(foot, -Vector3.UnitY, 2f * StandingTolerance, out _, out _);
    }

    private static bool MeshTouches(Collider mesh, Collider other)
    {
        var set = mesh.triangles;
        if (set is null)
        {
            return false;
        }

        var b = other.worldBounds;
        if (other.kind == ShapeKind.Box)
        {
            var boxVisitor = new BoxVisitor(set, other.box);
            set.Overlap(b.Min, b.Max, ref boxVisitor);
            return boxVisitor.Found;
        }

        var visitor = new SegmentVisitor(set, other.shapeA, other.shapeB, other.shapeRadius * other.shapeRadius);
        set.Overlap(b.Min, b.Max, ref visitor);
        return visitor.Triangle >= 0;
    }

    private struct SphereVisitor(TriangleSet set, Vector3 centre, float radius2) : IBoxVisitor
    {
        public bool Found;

        public bool Visit(int item)
        {
            set.GetTriangle(item, out var a, out var b, out var c);
            // Found is overwritten on each visit, so the walk must stop at the first success;
            // returning false asks for that.
            Found = (Geometry.ClosestOnTriangle(centre, a, b, c) - centre).LengthSquared() <= radius2;
            return !Found;
        }
    }

    /// <summary>Finds the triangle nearest to a segment within a range.</summary>
    private struct SegmentVisitor(TriangleSet set, Vector3 p, Vector3 q, float range2) : IBoxVisitor
    {
        public float Best = range2;
        public int Triangle = -1;
        public Vector3 OnSegment;
        public Vector3 OnTriangle;

        public bool Visit(int item)
        {
            set.GetTriangle(item, out var a, out var b, out var c);
            var d2 = Geometry.ClosestSegmentTriangle(p, q, a, b, c, out var s, out var t);
            // The second clause lets in a first triangle lying exactly at the range; after that
            // only a strictly nearer one replaces it, so ties keep the earlier.
            if (d2 < Best || (d2 <= Best && Triangle < 0))
            {
                Best = d2;
                Triangle = item;
                OnSegment = s;
                OnTriangle = t;
            }

            return true;
        }
    }

    private struct BoxVisitor(TriangleSet set, OrientedBox box) : IBoxVisitor
    {
        public bool Found;

        public bool Visit(int item)
        {
            set.GetTriangle(item, out var a, out var b, out var c);
            // The corners are moved into the box's space, where the box is axis-aligned about the
            // origin, and the first touching triangle ends the walk.
            Found = Geometry.TriangleTouchesBox(box.ToLocal(a), box.ToLocal(b), box.ToLocal(c), box.Half);
            return !Found;
        }
    }
}
