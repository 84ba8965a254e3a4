using System.Numerics;

namespace Morvane.Sample.Art;

/// <summary>
/// The scripted camera moves over the meadow: a node "Camera" whose clips start from its own transform, so that
/// the main camera plays them in world space. "jingtou_1" greets a new player with a slow sweep over the green;
/// "jingtou_3" rises over the portal; "101" to "103" are the job moves of the second animation.
/// </summary>
internal static class CameraMoves
{
    private const float KeysPerSecond = 10f;

    public static byte[] Build()
    {
        var w = new GltfWriter("scene_camera");
        var camera = w.Node("Camera", null, new Vector3(0, 12, -20));
        Write(w, camera, "jingtou_1", 4f, t => Orbit(t, radius: 18f, height: 11f, from: -140f, to: -40f));
        Write(w, camera, "jingtou_3", 2.5f, t => Rise(t, new Vector3(6, 2, 6), 6f, 16f));
        for (var job = 1; job <= 3; job++)
        {
            var turn = job * 40f;
            Write(w, camera, "10" + job, 3f, t => Orbit(t, radius: 12f, height: 6f + (job * 2f), from: -90f + turn, to: turn));
        }

        return w.Bytes();
    }

    /// <summary>Circles the origin from one bearing to another, looking at the green's centre.</summary>
    private static (Vector3 Position, Quaternion Rotation) Orbit(float t, float radius, float height, float from, float to)
    {
        var bearing = (from + ((to - from) * Smooth(t))) * MathF.PI / 180f;
        var position = new Vector3(MathF.Sin(bearing) * radius, height, MathF.Cos(bearing) * radius);
        return (position, Look(position, new Vector3(0, 1, 0)));
    }

    /// <summary>Lifts straight up over a point while looking down at it.</summary>
    private static (Vector3 Position, Quaternion Rotation) Rise(float t, Vector3 over, float low, float high)
    {
        var position = over + new Vector3(0, low + ((high - low) * Smooth(t)), -8f);
        return (position, Look(position, over));
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    /// <summary>The turn that points +z from <paramref name="eye"/> at <paramref name="at"/> (left-handed, y up).</summary>
    private static Quaternion Look(Vector3 eye, Vector3 at)
    {
        var d = Vector3.Normalize(at - eye);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(d.Y);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private static void Write(GltfWriter w, SharpGLTF.Schema2.Node camera, string name, float length,
        Func<float, (Vector3 Position, Quaternion Rotation)> at)
    {
        var a = w.Animation(name, loop: false, root: "Camera");
        var positions = new Dictionary<float, Vector3>();
        var rotations = new Dictionary<float, Quaternion>();
        var keys = (int)MathF.Round(length * KeysPerSecond);
        for (var k = 0; k <= keys; k++)
        {
            var time = length * k / keys;
            var (p, r) = at((float)k / keys);
            positions[time] = p;
            rotations[time] = r;
        }

        GltfWriter.Translations(a, camera, positions);
        GltfWriter.Rotations(a, camera, rotations);
    }

    /// <summary>The meadow's safe area: a flat disc around the green's centre, a trigger shape with no picture.</summary>
    public static byte[] SafeArea()
    {
        var w = new GltfWriter("safe_area");
        var b = new MeshBuilder();
        const int Sides = 16;
        const float Radius = 6f;
        for (var i = 0; i < Sides; i++)
        {
            var a0 = i * MathF.Tau / Sides;
            var a1 = (i + 1) * MathF.Tau / Sides;
            b.Face(new Vector3(0, 0.05f, 0), new Vector3(MathF.Sin(a0) * Radius, 0.05f, MathF.Cos(a0) * Radius),
                new Vector3(MathF.Sin(a1) * Radius, 0.05f, MathF.Cos(a1) * Radius), Palette.Grass, Vector3.UnitY);
        }

        w.Node("SafeArea", null, Vector3.Zero).Mesh = w.Mesh("SafeArea", b);
        return w.Bytes();
    }
}
