using Morvane.Engine.Rendering;

namespace Morvane.Bench.Draw;

/// <summary>A jointed figure for drawing measurements: a tube of about 1,500 triangles bent by a chain of joints.</summary>
internal static class JointedFigures
{
    public const int Joints = 6;
    public const int Sides = 24;
    public const int Rings = 31;
    public const float Height = 2f;

    public static Mesh Tube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var joints = new List<Vector4>();
        var weights = new List<Vector4>();
        for (var r = 0; r <= Rings; r++)
        {
            var y = r * Height / Rings;
            var along = y / Height * (Joints - 1);
            var j = Math.Min((int)along, Joints - 2);
            var t = along - j;
            for (var s = 0; s < Sides; s++)
            {
                var a = s * MathF.Tau / Sides;
                var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                positions.Add((n * 0.25f) + new Vector3(0f, y, 0f));
                normals.Add(n);
                joints.Add(new Vector4(j, j + 1, 0, 0));
                weights.Add(new Vector4(1f - t, t, 0f, 0f));
            }
        }

        var indices = new List<int>();
        for (var r = 0; r < Rings; r++)
        {
            for (var s = 0; s < Sides; s++)
            {
                int a = (r * Sides) + s, b = (r * Sides) + ((s + 1) % Sides);
                int c = a + Sides, d = b + Sides;

                // Seen from outside the tube, a → c → d runs clockwise.
                indices.AddRange([a, d, c, a, b, d]);
            }
        }

        var bind = new Matrix4x4[Joints];
        for (var i = 0; i < Joints; i++)
        {
            bind[i] = Matrix4x4.CreateTranslation(0f, -i * JointSpacing, 0f);
        }

        var mesh = new Mesh
        {
            Name = "figure",
            Positions = [.. positions],
            Normals = [.. normals],
            Joints = [.. joints],
            Weights = [.. weights],
            Indices = [.. indices],
            BindPoses = bind,
        };
        mesh.MarkChanged();
        return mesh;
    }

    public static float JointSpacing => Height / (Joints - 1);

    /// <summary>The bend of joint <paramref name="joint"/> of figure <paramref name="figure"/> at <paramref name="time"/>, about z in degrees.</summary>
    public static float Bend(int figure, int joint, float time) => joint == 0 ? 0f : 12f * MathF.Sin((time * 3f) + figure + (joint * 0.7f));

    /// <summary>Where figure <paramref name="i"/> of <paramref name="count"/> stands: rows across the view.</summary>
    public static Vector3 Place(int i, int count)
    {
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        var row = i / perRow;
        var column = i % perRow;
        return new Vector3((column - ((perRow - 1) / 2f)) * 1.1f, 0f, row * 1.6f);
    }
}
