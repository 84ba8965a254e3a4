using Morvane.Engine.Rendering;

namespace Morvane.Engine.Physics;

/// <summary>
/// The triangles of a mesh, placed with its object. Rays meet both faces. As a trigger it contains what overlaps its
/// triangles, what stands on it (so a flat one works as a floor plate) and, when the triangles close a volume, what
/// lies within.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    private Mesh? madeMesh;
    private int madeMeshVersion = -1;
    private Vector3[] worldVertices = [];

    public MeshCollider()
        : base(ShapeKind.Mesh)
    {
    }

    internal override bool FieldsChanged() =>
        !ReferenceEquals(madeMesh, sharedMesh) || (sharedMesh is not null && sharedMesh.Version != madeMeshVersion);

    internal override void RefreshShape()
    {
        var mesh = sharedMesh;
        var sameTriangles = triangles is not null && ReferenceEquals(mesh, madeMesh) && mesh is not null &&
                            mesh.Version == madeMeshVersion;
        madeMesh = mesh;
        madeMeshVersion = mesh?.Version ?? -1;
        if (mesh is null || mesh.Indices.Length < 3)
        {
            triangles = null;
            worldBounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }

        var m = Transform.LocalToWorld;
        if (worldVertices.Length != mesh.Positions.Length)
        {
            worldVertices = new Vector3[mesh.Positions.Length];
        }

        for (var i = 0; i < worldVertices.Length; i++)
        {
            worldVertices[i] = Vector3.Transform(mesh.Positions[i], m);
        }

        if (sameTriangles)
        {
            triangles!.Move(worldVertices);
        }
        else
        {
            triangles = new TriangleSet();
            triangles.Build(worldVertices, ValidIndices(mesh));
        }

        worldBounds = triangles.Bounds;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        madeMesh = null;
        madeMeshVersion = -1;
        worldVertices = [];
    }

    // Indices out of range would throw at every query; they are content faults, so they are left out once here.
    private static int[] ValidIndices(Mesh mesh)
    {
        var count = mesh.Indices.Length - (mesh.Indices.Length % 3);
        var n = mesh.Positions.Length;
        var valid = true;
        for (var i = 0; i < count; i++)
        {
            if ((uint)mesh.Indices[i] >= (uint)n)
            {
                valid = false;
                break;
            }
        }

        if (valid && count == mesh.Indices.Length)
        {
            return mesh.Indices;
        }

        var kept = new List<int>(count);
        for (var i = 0; i < count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if ((uint)a < (uint)n && (uint)b < (uint)n && (uint)c < (uint)n)
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }

        return [.. kept];
    }
}
