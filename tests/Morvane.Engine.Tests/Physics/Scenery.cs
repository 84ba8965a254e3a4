using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Physics;

/// <summary>Small pieces of level geometry built in code for the physics and navigation tests.</summary>
internal static class Scenery
{
    /// <summary>A mesh of quads, each given by its four corners in order round it.</summary>
    public static Mesh Quads(params Vector3[][] quads)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        foreach (var q in quads)
        {
            var i = positions.Count;
            positions.AddRange(q);
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        var mesh = new Mesh { Name = "scenery", Positions = [.. positions], Indices = [.. indices] };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A flat square of side <paramref name="size"/> at height <paramref name="y"/> round (x, z).</summary>
    public static Vector3[] Floor(float x, float z, float size, float y = 0f) => Rect(x - (size / 2), z - (size / 2), x + (size / 2), z + (size / 2), y);

    public static Vector3[] Rect(float x0, float z0, float x1, float z1, float y = 0f) =>
        [new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0)];

    /// <summary>A ramp from (x0, y0) to (x1, y1) along x, <paramref name="z0"/> to <paramref name="z1"/> wide.</summary>
    public static Vector3[] Ramp(float x0, float y0, float x1, float y1, float z0, float z1) =>
        [new(x0, y0, z0), new(x0, y0, z1), new(x1, y1, z1), new(x1, y1, z0)];

    public static MeshCollider Ground(Mesh mesh, string name = "ground", bool trigger = false)
    {
        var e = new Entity(name);
        var c = e.AddComponent<MeshCollider>();
        c.sharedMesh = mesh;
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(Vector3 centre, Vector3 size, string name = "box", bool trigger = false)
    {
        var e = new Entity(name);
        e.Transform.Position = centre;
        var c = e.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static CharacterController Walker(Vector3 at, float radius = 0.5f, float height = 2f, string name = "walker")
    {
        var e = new Entity(name);
        e.Transform.Position = at;
        var cc = e.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        cc.centre = new Vector3(0, height / 2, 0);
        return cc;
    }
}
