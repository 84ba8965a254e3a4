namespace Morvane.Engine.Rendering;

/// <summary>A range of a mesh's indices drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles with their vertex streams, in the engine's left-handed space. Skinned meshes carry four joint
/// indices and weights per vertex and one bind pose (inverse bind matrix) per joint.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] Positions = [];
    public Vector3[] Normals = [];
    public Vector2[] Uvs = [];
    public Vector4[] Colours = [];
    public int[] Indices = [];
    public SubMesh[] SubMeshes = [];

    /// <summary>Four joint indices per vertex, into the renderer's bones.</summary>
    public Vector4[] Joints = [];
    public Vector4[] Weights = [];
    public Matrix4x4[] BindPoses = [];

    private Bounds bounds;
    private Vector3[]? boundsOf;

    /// <summary>The box round the positions; worked out again after <see cref="MarkChanged"/> or when the positions are replaced.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!ReferenceEquals(boundsOf, Positions))
            {
                RecalculateBounds();
            }

            return bounds;
        }
    }

    /// <summary>Bumped on every edit, so that the drawing side uploads again.</summary>
    public int Version { get; private set; }

    public bool IsSkinned => Joints.Length == Positions.Length && Joints.Length > 0 && BindPoses.Length > 0;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after changing the streams: recomputes the bounds and marks the mesh for upload.</summary>
    public void MarkChanged()
    {
        if (SubMeshes.Length == 0 && Indices.Length > 0)
        {
            SubMeshes = [new SubMesh(0, Indices.Length)];
        }

        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        boundsOf = Positions;
        if (Positions.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, weighted by their area.</summary>
    public void RecalculateNormals()
    {
        // A mesh heaved every frame keeps its normals' array.
        var normals = Normals.Length == Positions.Length ? Normals : new Vector3[Positions.Length];
        Array.Clear(normals);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];

            // Clockwise front faces in a left-handed space: this cross product points outward.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
        Version++;
    }

    /// <summary>A copy whose streams can be edited without touching this mesh.</summary>
    public Mesh Copy()
    {
        var m = new Mesh
        {
            Name = Name,
            Positions = (Vector3[])Positions.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            Uvs = (Vector2[])Uvs.Clone(),
            Colours = (Vector4[])Colours.Clone(),
            Indices = (int[])Indices.Clone(),
            SubMeshes = (SubMesh[])SubMeshes.Clone(),
            Joints = (Vector4[])Joints.Clone(),
            Weights = (Vector4[])Weights.Clone(),
            BindPoses = (Matrix4x4[])BindPoses.Clone(),
        };
        m.MarkChanged();
        return m;
    }
}
