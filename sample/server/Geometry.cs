using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Points on the ground: distances ignore height; yaw is in degrees, 0 along +z, 90 along +x.</summary>
public static class Geometry
{
    public static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public static float YawTowards(Vector3 from, Vector3 to)
    {
        var yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);
        return yaw < 0 ? yaw + 360f : yaw;
    }

    public static Vector3 Forward(float yaw)
    {
        var radians = yaw * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
    }

    /// <summary>The unsigned angle in degrees between the facing <paramref name="yaw"/> and the way to <paramref name="to"/>.</summary>
    public static float OffFacing(Vector3 from, float yaw, Vector3 to)
    {
        var off = MathF.Abs(YawTowards(from, to) - yaw) % 360f;
        return off > 180f ? 360f - off : off;
    }

    /// <summary>The point <paramref name="distance"/> short of <paramref name="to"/> on the way from <paramref name="from"/>.</summary>
    public static Vector3 ShortOf(Vector3 from, Vector3 to, float distance)
    {
        var way = to - from;
        way.Y = 0;
        var length = way.Length();
        return length <= distance ? from : to - (way / length * distance);
    }

    public static Position ToWire(Vector3 p) => new() { posX = p.X, posY = p.Y, posZ = p.Z };

    /// <summary>The point a message carries, or nothing when it carries none or one that is not finite.</summary>
    public static Vector3? FromWire(Position? p) =>
        p is not null && float.IsFinite(p.posX) && float.IsFinite(p.posY) && float.IsFinite(p.posZ)
            ? new Vector3(p.posX, p.posY, p.posZ)
            : null;
}
