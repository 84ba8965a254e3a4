/*
 * Answers closest-point, ray and overlap questions for basic shapes with pure functions that share
 * no state. The closest-pair methods return squared distances, while ray tests give t along the
 * direction they are handed. Larger tests are built from smaller ones: ClosestSegmentTriangle
 * tries RayTriangle, then falls back on ClosestOnTriangle and ClosestSegmentSegment, and
 * RayCapsule joins a cylinder test to two RaySphere calls. Methods that take only a box's half
 * sizes work in the box's own frame, which OrientedBox.ToLocal and ToWorld lead into and out of.
 * BoxesOverlap compares two OrientedBox values in world space.
 */
namespace Morvane.Engine.Physics;

/// <summary>Closest points, distances and ray tests between points, segments, triangles, spheres and boxes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with lengths in some places and squared lengths in others. ClosestSegmentSegment
    /// tests squared lengths against it, so segments shorter than about 0.001 count as points
    /// there; ClosestOnSegment squares it and draws that line at 0.000001.
    /// </summary>
    public const float Epsilon = 1e-6f;

    public static bool IsFinite(float f) => float.IsFinite(f);

    /// <summary>
    /// Projects p onto the line and clamps, so t is a fraction of ab from 0 to 1, not a length.
    /// With a = (0,0,0), b = (4,0,0) and p = (1,3,0), t = 4 / 16 = 0.25 and the point is (1,0,0). A
    /// segment with almost no length gives t = 0 and a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 <= Epsilon * Epsilon ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The squared distance between two segments and their closest points.</summary>
    public static float ClosestSegmentSegment(
        Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments too short to have a direction are treated as points first, because the general
        // case divides by both a and e.
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // denom is a·e times the squared sine of the angle between the segments, so it
                // vanishes when they are parallel. Any s then serves as a start; 0 is taken and
                // the steps below correct it.
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // s was the best partner for the unclamped t, so moving t to an end means solving
                // s again. For (0,0,0)-(4,0,0) and (3,1,0)-(7,1,0), s starts at 0, t comes out as
                // -0.75 and becomes 0, then s = 12 / 16 = 0.75, which pairs (3,0,0) with (3,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The point of triangle abc nearest to p, by its Voronoi regions.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        // p lies behind a along both edges, so the corner itself is nearest. The tests for b and c
        // below follow the same pattern.
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // vc is the unscaled barycentric weight of c: not positive means p projects onto or beyond
        // edge ab. The signs of d1 and d3 keep the projection between a and b, and d1 - d3 is the
        // squared length of ab, which makes the quotient a fraction of that edge.
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        // d4 - d3 measures p from b towards c, and d5 - d6 from c towards b; together they make
        // the squared length of bc.
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        // With the corners and edges ruled out, p projects inside the face, and the three weights
        // divided by their sum place it there.
        var denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }

    /// <summary>The squared distance between segment pq and triangle abc, with the closest point on each.</summary>
    public static float ClosestSegmentTriangle(
        Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        var d = q - p;
        var len = d.Length();
        // A segment that pierces the face has distance 0, which the end and edge checks below
        // would miss. The direction is made a unit vector so that t is a length and len can serve
        // as its limit. A segment lying in the triangle's plane is refused here and left to those
        // checks.
        if (len > Epsilon && RayTriangle(p, d / len, a, b, c, len, out var t))
        {
            onSegment = onTriangle = p + (d / len * t);
            return 0f;
        }

        // Without a piercing, the least distance involves an end of the segment or an edge of the
        // triangle, so two points and three edges cover it.
        var best = float.MaxValue;
        onSegment = p;
        onTriangle = a;

        var tp = ClosestOnTriangle(p, a, b, c);
        Consider(p, tp, ref best, ref onSegment, ref onTriangle);
        var tq = ClosestOnTriangle(q, a, b, c);
        Consider(q, tq, ref best, ref onSegment, ref onTriangle);

        ClosestSegmentSegment(p, q, a, b, out var s1, out var e1);
        Consider(s1, e1, ref best, ref onSegment, ref onTriangle);
        ClosestSegmentSegment(p, q, b, c, out var s2, out var e2);
        Consider(s2, e2, ref best, ref onSegment, ref onTriangle);
        ClosestSegmentSegment(p, q, c, a, out var s3, out var e3);
        Consider(s3, e3, ref best, ref onSegment, ref onTriangle);
        return best;

        static void Consider(Vector3 s, Vector3 tri, ref float best, ref Vector3 onS, ref Vector3 onT)
        {
            var d2 = (s - tri).LengthSquared();
            // The strict comparison keeps the earlier candidate on a tie, so the ends of the
            // segment win over the edges.
            if (d2 < best)
            {
                best = d2;
                onS = s;
                onT = tri;
            }
        }
    }

    /// <summary>Two-sided ray and triangle test; <paramref name="dir"/> is a unit vector.</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        // Solves origin + dir·t = a + e1·u + e2·v by cross products; u and v are the weights of b
        // and c.
        var pv = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, pv);
        // det nears zero when the ray runs parallel to the plane or the triangle has almost no
        // area. Its sign tells which face is met, and taking the absolute value accepts both.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var tv = origin - a;
        var u = Vector3.Dot(tv, pv) * inv;
        // The small slack keeps rounding from letting a ray slip through the edge two triangles
        // share.
        if (u < -1e-6f || u > 1f + 1e-6f)
        {
            return false;
        }

        var qv = Vector3.Cross(tv, e1);
        var v = Vector3.Dot(dir, qv) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f)
        {
            return false;
        }

        // t is written before the range check, so it can hold a negative or too distant value when
        // the result is false.
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>Slab test of a ray against a box; <paramref name="invDir"/> is 1 / direction per axis.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 invDir, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        var t1 = (min - origin) * invDir;
        var t2 = (max - origin) * invDir;
        // Sorting per axis gives the near and far planes whichever way the ray points.
        var tMin = Vector3.Min(t1, t2);
        var tMax = Vector3.Max(t1, t2);
        // Entry is held at 0 or more, so a ray starting inside the box enters at 0, and exit is
        // capped by maxT. Along +X from the origin to a box from x = 2 to 4 that spans the other
        // axes, entry is 2 and exit 4; with maxT = 1 the exit becomes 1 and the box is missed.
        tEnter = MathF.Max(MathF.Max(Fix(tMin.X, -1), Fix(tMin.Y, -1)), MathF.Max(Fix(tMin.Z, -1), 0f));
        var tExit = MathF.Min(MathF.Min(Fix(tMax.X, 1), Fix(tMax.Y, 1)), MathF.Min(Fix(tMax.Z, 1), maxT));
        return tEnter <= tExit;

        // A ray parallel to a slab and on its plane gives 0 × ∞; such an axis limits nothing.
        static float Fix(float v, int sign) => float.IsNaN(v) ? sign * float.PositiveInfinity : v;
    }

    /// <summary>
    /// A zero component becomes an infinity rather than an error, and RayAabb relies on that for
    /// rays parallel to a slab.
    /// </summary>
    public static Vector3 Inverse(Vector3 dir) => new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);

    /// <summary>A ray from outside a sphere; one that starts inside does not hit it.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 centre, float radius, float maxT, out float t)
    {
        t = 0f;
        var m = origin - centre;
        // The quadratic below leaves out its leading factor, so dir must be a unit vector. A start
        // exactly on the surface gives c = 0 and counts as inside.
        var c = m.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, dir);
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the entry point. From (-5,0,0) along +X to a unit sphere at 0, b =
        // -5, c = 24 and disc = 1, so t = 4.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxT;
    }

    /// <summary>A ray from outside a capsule (segment ab, radius r); one that starts inside does not hit it.</summary>
    public static bool RayCapsule(
        Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        if ((origin - ClosestOnSegment(origin, a, b, out _)).LengthSquared() <= radius * radius)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var axis = b - a;
        var axisLen2 = axis.LengthSquared();
        if (axisLen2 > Epsilon * Epsilon)
        {
            // The side: the infinite cylinder, kept between the two caps.
            var axisLen = MathF.Sqrt(axisLen2);
            var n = axis / axisLen;
            var m = origin - a;
            // Removing the parts along the axis turns the cylinder into a circle and leaves a
            // plain quadratic in t.
            var dPerp = dir - (n * Vector3.Dot(dir, n));
            var mPerp = m - (n * Vector3.Dot(m, n));
            var qa = dPerp.LengthSquared();
            var qb = 2f * Vector3.Dot(dPerp, mPerp);
            var qc = mPerp.LengthSquared() - (radius * radius);
            var disc = (qb * qb) - (4f * qa * qc);
            // qa nears zero when the ray runs along the axis; only the caps can be entered then.
            if (qa > Epsilon && disc >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (tc >= 0f)
                {
                    var along = Vector3.Dot(m + (dir * tc), n);
                    // A hit beyond either end belongs to the infinite cylinder but not to the
                    // capsule, so it is dropped and the cap spheres decide.
                    if (along >= 0f && along <= axisLen)
                    {
                        best = tc;
                        var hit = origin + (dir * tc);
                        normal = Vector3.Normalize(hit - (a + (n * along)));
                    }
                }
            }
        }

        // The capsule is the union of its side and two spheres, so the smallest t among them is
        // where the ray enters it.
        if (RaySphere(origin, dir, a, radius, maxT, out var ta) && ta < best)
        {
            best = ta;
            normal = Vector3.Normalize(origin + (dir * ta) - a);
        }

        if (RaySphere(origin, dir, b, radius, maxT, out var tb) && tb < best)
        {
            best = tb;
            normal = Vector3.Normalize(origin + (dir * tb) - b);
        }

        t = best;
        return best <= maxT;
    }

    /// <summary>The point of a box (in its own frame, centred at 0 with half sizes <paramref name="half"/>) nearest to p.</summary>
    public static Vector3 ClosestOnBox(Vector3 p, Vector3 half) => Vector3.Clamp(p, -half, half);

    /// <summary>
    /// The closest points between segment pq and a box, both in the box's frame. The distance along the segment is convex,
    /// so a golden-section search finds its least value.
    /// </summary>
    public static float ClosestSegmentBox(Vector3 p, Vector3 q, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        const float Phi = 0.618034f;
        float lo = 0f, hi = 1f;
        var x1 = hi - (Phi * (hi - lo));
        var x2 = lo + (Phi * (hi - lo));
        var f1 = BoxDistance2(Vector3.Lerp(p, q, x1), half);
        var f2 = BoxDistance2(Vector3.Lerp(p, q, x2), half);
        for (var i = 0; i < 28; i++)
        {
            // The least value lies in the part next to the smaller probe. The other probe is
            // carried over, so each step costs one new distance and keeps about 0.618 of the
            // range; 28 steps leave roughly a millionth of it.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Phi * (hi - lo));
                f1 = BoxDistance2(Vector3.Lerp(p, q, x1), half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Phi * (hi - lo));
                f2 = BoxDistance2(Vector3.Lerp(p, q, x2), half);
            }
        }

        var t = (lo + hi) * 0.5f;
        onSegment = Vector3.Lerp(p, q, t);
        var best = BoxDistance2(onSegment, half);
        // The midpoint of the last range never quite reaches 0 or 1, so the ends are tried
        // exactly.
        foreach (var end in (ReadOnlySpan<float>)[0f, 1f])
        {
            var e = Vector3.Lerp(p, q, end);
            var d = BoxDistance2(e, half);
            if (d < best)
            {
                best = d;
                onSegment = e;
            }
        }

        onBox = ClosestOnBox(onSegment, half);
        return best;

        static float BoxDistance2(Vector3 x, Vector3 h) => (x - Vector3.Clamp(x, -h, h)).LengthSquared();
    }

    /// <summary>For a point inside a box (its own frame): the outward normal of the nearest face and the depth to it.</summary>
    public static Vector3 NearestFace(Vector3 p, Vector3 half, out float depth)
    {
        var dx = half.X - MathF.Abs(p.X);
        var dy = half.Y - MathF.Abs(p.Y);
        var dz = half.Z - MathF.Abs(p.Z);
        // Ties go to Y, then X, then Z, and a coordinate of 0 counts as the positive side, so the
        // centre of a cube gives +Y.
        if (dy <= dx && dy <= dz)
        {
            depth = dy;
            return new Vector3(0f, p.Y >= 0f ? 1f : -1f, 0f);
        }

        if (dx <= dz)
        {
            depth = dx;
            return new Vector3(p.X >= 0f ? 1f : -1f, 0f, 0f);
        }

        depth = dz;
        return new Vector3(0f, 0f, p.Z >= 0f ? 1f : -1f);
    }

    /// <summary>Whether a triangle (in a box's frame) touches the box: separating axes of both and their edge products.</summary>
    public static bool TriangleTouchesBox(Vector3 a, Vector3 b, Vector3 c, Vector3 half)
    {
        var f0 = b - a;
        var f1 = c - b;
        var f2 = a - c;
        // The three box faces and the triangle's plane come first, as any one of them can settle
        // the answer before the nine edge products.
        if (Separates(Vector3.UnitX, a, b, c, half) || Separates(Vector3.UnitY, a, b, c, half) ||
            Separates(Vector3.UnitZ, a, b, c, half) || Separates(Vector3.Cross(f0, f1), a, b, c, half))
        {
            return false;
        }

        ReadOnlySpan<Vector3> edges = [f0, f1, f2];
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        foreach (var e in edges)
        {
            foreach (var u in axes)
            {
                var axis = Vector3.Cross(u, e);
                // An edge parallel to a box axis gives a product of almost zero, which has no
                // usable direction.
                if (axis.LengthSquared() > 1e-12f && Separates(axis, a, b, c, half))
                {
                    return false;
                }
            }
        }

        return true;

        static bool Separates(Vector3 axis, Vector3 a, Vector3 b, Vector3 c, Vector3 h)
        {
            var pa = Vector3.Dot(a, axis);
            var pb = Vector3.Dot(b, axis);
            var pc = Vector3.Dot(c, axis);
            // r is the box's half extent along the axis. The axis need not be a unit vector, since
            // r and the corner projections scale alike. Strict comparisons below make mere contact
            // count as touching.
            var r = (h.X * MathF.Abs(axis.X)) + (h.Y * MathF.Abs(axis.Y)) + (h.Z * MathF.Abs(axis.Z));
            return MathF.Max(pa, MathF.Max(pb, pc)) < -r || MathF.Min(pa, MathF.Min(pb, pc)) > r;
        }
    }

    /// <summary>Whether two oriented boxes overlap, by the fifteen separating axes.</summary>
    public static bool BoxesOverlap(in OrientedBox a, in OrientedBox b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX;
        axes[1] = a.AxisY;
        axes[2] = a.AxisZ;
        axes[3] = b.AxisX;
        axes[4] = b.AxisY;
        axes[5] = b.AxisZ;
        var k = 6;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                axes[k++] = Vector3.Cross(a.Axis(i), b.Axis(j));
            }
        }

        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            // Parallel axes have a cross product near zero; rounding noise there could pass for a
            // gap.
            if (axis.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var dist = MathF.Abs(Vector3.Dot(d, axis));
            // Both sides scale with the axis's length, so the cross products need no normalising.
            // Boxes that just touch count as overlapping.
            if (dist > a.Radius(axis) + b.Radius(axis))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The normal of triangle abc by the engine's winding (clockwise front faces, left-handed).</summary>
    public static Vector3 TriangleNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        // A triangle with almost no area gets +Y, so the caller still receives a unit vector. As
        // for winding, (0,0,0), (0,0,1), (1,0,0) gives +Y.
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }
}

/// <summary>A box in the world: its centre, its three unit axes and its half sizes along them.</summary>
internal readonly struct OrientedBox(Vector3 centre, Quaternion rotation, Vector3 half)
{
    public readonly Vector3 Centre = centre;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Half = half;
    /// <summary>
    /// The axes are worked out once, and are unit length only if the rotation is normalised. A
    /// default OrientedBox skips these initialisers and has zero axes.
    /// </summary>
    public readonly Vector3 AxisX = Vector3.Transform(Vector3.UnitX, rotation);
    public readonly Vector3 AxisY = Vector3.Transform(Vector3.UnitY, rotation);
    public readonly Vector3 AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>
    /// Any index other than 0 or 1 gives Z rather than an error.
    /// </summary>
    public Vector3 Axis(int i) => i switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    /// <summary>Half the box's extent along <paramref name="axis"/>.</summary>
    public float Radius(Vector3 axis) =>
        (Half.X * MathF.Abs(Vector3.Dot(AxisX, axis))) + (Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis))) +
        (Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis)));

    /// <summary>
    /// Dot products with the axes undo the rotation because the axes are perpendicular unit
    /// vectors. No scale is involved, so distances hold in both frames.
    /// </summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Centre;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>
    /// Leaves out the centre, since a direction has no position. Lengths are kept, so a ray's t
    /// means the same in either frame.
    /// </summary>
    public Vector3 DirectionToLocal(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public Vector3 ToWorld(Vector3 local) => Centre + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public Vector3 DirectionToWorld(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public Bounds Bounds
    {
        get
        {
            // Measures the turned box along each world axis. Half sizes of 1 turned 45 degrees
            // about Y give about 1.414 in X and Z and still 1 in Y.
            var e = new Vector3(Radius(Vector3.UnitX), Radius(Vector3.UnitY), Radius(Vector3.UnitZ));
            return new Bounds(Centre, e);
        }
    }
}
