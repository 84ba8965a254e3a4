using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Navigation;

/// <summary>
/// What a navigation mesh is baked from: solid triangles in world space (the slope decides which are walkable, all of
/// them take up room) and obstacle outlines seen from above with the heights they span.
/// </summary>
public sealed class NavMeshBuildInput
{
    internal readonly List<Vector3> vertices = [];
    internal readonly List<int> indices = [];
    internal readonly List<(Vector2[] Outline, float Bottom, float Top)> obstacles = [];

    /// <summary>Each call's triangles, as a range of <see cref="indices"/>; a range that closes a volume is filled solid.</summary>
    internal readonly List<(int Start, int Count)> groups = [];

    public int TriangleCount => indices.Count / 3;

    public void AddTriangles(IReadOnlyList<Vector3> positions, IReadOnlyList<int> triangleIndices, Matrix4x4 toWorld)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        var first = vertices.Count;
        var start = indices.Count;
        foreach (var p in positions)
        {
            vertices.Add(Vector3.Transform(p, toWorld));
        }

        for (var i = 0; i + 2 < triangleIndices.Count; i += 3)
        {
            int a = triangleIndices[i], b = triangleIndices[i + 1], c = triangleIndices[i + 2];
            if ((uint)a < (uint)positions.Count && (uint)b < (uint)positions.Count && (uint)c < (uint)positions.Count &&
                Numbers.IsFinite(vertices[first + a]) && Numbers.IsFinite(vertices[first + b]) && Numbers.IsFinite(vertices[first + c]))
            {
                indices.Add(first + a);
                indices.Add(first + b);
                indices.Add(first + c);
            }
        }

        if (indices.Count > start)
        {
            groups.Add((start, indices.Count - start));
        }
    }

    public void AddMesh(Mesh mesh, Matrix4x4 toWorld)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        AddTriangles(mesh.Positions, mesh.Indices, toWorld);
    }

    /// <summary>A solid box of <paramref name="size"/> placed by <paramref name="toWorld"/>.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Matrix4x4 toWorld)
    {
        var h = size * 0.5f;
        var corners = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            corners[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        AddTriangles(corners, BoxFaces, toWorld);
    }

    /// <summary>Something agents must go round: its outline in x and z, and the heights it spans.</summary>
    public void AddObstacle(IReadOnlyList<Vector2> outline, float bottom, float top)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count >= 3 && float.IsFinite(bottom) && float.IsFinite(top))
        {
            obstacles.Add(([.. outline], MathF.Min(bottom, top), MathF.Max(bottom, top)));
        }
    }

    /// <summary>
    /// The static geometry of a scene's objects (active ones, templates included): the shapes of its solid colliders,
    /// except those of controllers and of objects that walk on the mesh, and the outlines of its obstacles.
    /// </summary>
    public static NavMeshBuildInput FromScene(IEnumerable<Entity> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var input = new NavMeshBuildInput();
        var outline = new List<Vector2>();
        foreach (var root in roots)
        {
            input.Collect(root, outline);
        }

        return input;
    }

    private void Collect(Entity e, List<Vector2> outline)
    {
        if (!e.ActiveSelf || e.IsDestroyed)
        {
            return;
        }

        var walks = e.GetComponent<NavMeshAgent>() is not null;
        var m = e.Transform.LocalToWorld;
        foreach (var c in e.Components)
        {
            switch (c)
            {
                case CharacterController:
                case Collider { isTrigger: true }:
                    break;
                case MeshCollider mc when !walks && mc.Enabled && mc.sharedMesh is not null:
                    AddMesh(mc.sharedMesh, m);
                    break;
                case BoxCollider box when !walks && box.Enabled:
                    AddBox(box.centre, box.size, m);
                    break;
                case SphereCollider sphere when !walks && sphere.Enabled:
                    AddBox(sphere.centre, new Vector3(sphere.radius * 2f), m);
                    break;
                case CapsuleCollider capsule when !walks && capsule.Enabled:
                    var d = capsule.radius * 2f;
                    var size = capsule.direction switch
                    {
                        CapsuleDirection.X => new Vector3(capsule.height, d, d),
                        CapsuleDirection.Z => new Vector3(d, d, capsule.height),
                        _ => new Vector3(d, capsule.height, d),
                    };
                    AddBox(capsule.centre, size, m);
                    break;
                case NavMeshObstacle obstacle when obstacle.Enabled:
                    obstacle.Footprint(outline, out var bottom, out var top);
                    AddObstacle(outline, bottom, top);
                    break;
            }
        }

        foreach (var child in e.Transform.Children)
        {
            Collect(child.Entity, outline);
        }
    }

    private static readonly int[] BoxFaces =
    [
        0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5,
    ];
}
