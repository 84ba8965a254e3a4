using System.Numerics;

namespace Morvane.Sample.Art;

/// <summary>
/// Flat-shaded low-poly geometry in the engine's space (x right, y up, z forward): every face has vertices of
/// its own with the face's normal and one palette swatch. Faces are turned outward by a hint, so shapes are
/// written without care for corner order. For a skinned model each vertex belongs to <see cref="Joint"/>.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    public readonly List<int> Joints = [];
    public readonly List<int> Indices = [];

    /// <summary>Placement applied to what is added next.</summary>
    public Matrix4x4 Place = Matrix4x4.Identity;

    public int Joint;

    public int TriangleCount => Indices.Count / 3;

    /// <summary>One face, turned so that its front looks along <paramref name="outward"/> (in the unplaced space).</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Swatch colour, Vector3 outward)
    {
        a = Vector3.Transform(a, Place);
        b = Vector3.Transform(b, Place);
        c = Vector3.Transform(c, Place);
        outward = Vector3.TransformNormal(outward, Place);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        // The engine's front faces: the cross of the first two edges points out of the solid.
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n = Vector3.Normalize(n);
        var first = Positions.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(colour.Uv);
            Joints.Add(Joint);
        }

        Indices.Add(first);
        Indices.Add(first + 1);
        Indices.Add(first + 2);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Swatch colour, Vector3 outward)
    {
        Face(a, b, c, colour, outward);
        Face(a, c, d, colour, outward);
    }

    /// <summary>A box from its centre and size, optionally with another colour on top.</summary>
    public void Box(Vector3 centre, Vector3 size, Swatch sides, Swatch? top = null, Swatch? bottom = null)
    {
        var h = size / 2f;
        Frustum(centre - new Vector3(0, h.Y, 0), new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, sides, top ?? sides, bottom ?? sides);
    }

    /// <summary>A box whose bottom and top rectangles differ: a tapered block standing on <paramref name="bottomCentre"/>.</summary>
    public void Frustum(Vector3 bottomCentre, Vector2 bottomSize, Vector2 topSize, float height, Swatch sides, Swatch top, Swatch bottom)
    {
        var centre = bottomCentre + new Vector3(0, height / 2f, 0);
        Span<Vector3> b = stackalloc Vector3[4];
        Span<Vector3> t = stackalloc Vector3[4];
        ReadOnlySpan<(float X, float Z)> corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
        for (var i = 0; i < 4; i++)
        {
            b[i] = bottomCentre + new Vector3(corners[i].X * bottomSize.X / 2f, 0, corners[i].Z * bottomSize.Y / 2f);
            t[i] = bottomCentre + new Vector3(corners[i].X * topSize.X / 2f, height, corners[i].Z * topSize.Y / 2f);
        }

        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            Quad(b[i], b[j], t[j], t[i], sides, ((b[i] + b[j] + t[i] + t[j]) / 4f) - centre);
        }

        Quad(t[0], t[1], t[2], t[3], top, Vector3.UnitY);
        Quad(b[0], b[1], b[2], b[3], bottom, -Vector3.UnitY);
    }

    /// <summary>A tapered cylinder of <paramref name="sides"/> sides standing on <paramref name="bottomCentre"/>; a top radius of 0 makes a cone.</summary>
    public void Prism(Vector3 bottomCentre, float bottomRadius, float topRadius, float height, int sides, Swatch side, Swatch? caps = null, float turn = 0f)
    {
        var centre = bottomCentre + new Vector3(0, height / 2f, 0);
        var top = bottomCentre + new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = turn + (MathF.Tau * i / sides);
            var a1 = turn + (MathF.Tau * (i + 1) / sides);
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = bottomCentre + (d0 * bottomRadius);
            var b1 = bottomCentre + (d1 * bottomRadius);
            var t0 = top + (d0 * topRadius);
            var t1 = top + (d1 * topRadius);
            var outward = ((b0 + b1 + t0 + t1) / 4f) - centre;
            if (topRadius > 0f)
            {
                Quad(b0, b1, t1, t0, side, outward);
                Face(t0, t1, top, caps ?? side, Vector3.UnitY);
            }
            else
            {
                Face(b0, b1, top, side, outward);
            }

            Face(b0, b1, bottomCentre, caps ?? side, -Vector3.UnitY);
        }
    }

    /// <summary>A lumpy ball: an icosahedron split once, its corners pushed in and out by up to <paramref name="lumps"/> of the radius.</summary>
    public void Blob(Vector3 centre, Vector3 radius, Dice dice, float lumps, Func<Vector3, Swatch> colourOf)
    {
        var (corners, faces) = Icosphere();
        var moved = new Vector3[corners.Count];
        for (var i = 0; i < corners.Count; i++)
        {
            moved[i] = centre + (corners[i] * radius * (1f + dice.Range(-lumps, lumps)));
        }

        foreach (var (a, b, c) in faces)
        {
            var n = Vector3.Normalize(Vector3.Cross(moved[b] - moved[a], moved[c] - moved[a]));
            Face(moved[a], moved[b], moved[c], colourOf(n), ((moved[a] + moved[b] + moved[c]) / 3f) - centre);
        }
    }

    public void Add(MeshBuilder other)
    {
        var first = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        Joints.AddRange(other.Joints);
        foreach (var i in other.Indices)
        {
            Indices.Add(first + i);
        }
    }

    private static (List<Vector3> Corners, List<(int, int, int)> Faces) Icosphere()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < corners.Count; i++)
        {
            corners[i] = Vector3.Normalize(corners[i]);
        }

        List<(int, int, int)> faces =
        [
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        ];
        var middles = new Dictionary<(int, int), int>();
        int Middle(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!middles.TryGetValue(key, out var m))
            {
                m = corners.Count;
                corners.Add(Vector3.Normalize(corners[a] + corners[b]));
                middles[key] = m;
            }

            return m;
        }

        var split = new List<(int, int, int)>();
        foreach (var (a, b, c) in faces)
        {
            int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
            split.AddRange([(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]);
        }

        return (corners, split);
    }
}
