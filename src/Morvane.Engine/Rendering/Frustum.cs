namespace Morvane.Engine.Rendering;

/// <summary>The volume a view-projection matrix sees, as six planes whose normals point inward.</summary>
public static class Frustum
{
    /// <summary>Left, right, bottom, top, near and far planes of a clip space that runs −1 to 1.</summary>
    public static void Planes(Matrix4x4 m, Span<Vector4> into)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        into[0] = c4 + c1;
        into[1] = c4 - c1;
        into[2] = c4 + c2;
        into[3] = c4 - c2;
        into[4] = c4 + c3;
        into[5] = c4 - c3;
    }

    public static bool Overlaps(ReadOnlySpan<Vector4> planes, Bounds b)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var reach = (MathF.Abs(n.X) * b.Extents.X) + (MathF.Abs(n.Y) * b.Extents.Y) + (MathF.Abs(n.Z) * b.Extents.Z);
            if (Vector3.Dot(n, b.Center) + p.W + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The eight world corners of the clip volume of <paramref name="viewProjection"/>; false when it has none.</summary>
    public static bool Corners(Matrix4x4 viewProjection, Span<Vector3> into)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inv))
        {
            return false;
        }

        var i = 0;
        for (var z = -1; z <= 1; z += 2)
        {
            for (var y = -1; y <= 1; y += 2)
            {
                for (var x = -1; x <= 1; x += 2)
                {
                    var v = Vector4.Transform(new Vector4(x, y, z, 1f), inv);
                    into[i++] = new Vector3(v.X, v.Y, v.Z) / v.W;
                }
            }
        }

        return true;
    }

    public static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
