using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Models;

/// <summary>What stands in for a model that could not be read: a small magenta box, plainly wrong on screen.</summary>
internal static class Fallback
{
    public static ImportedModel Make(string name)
    {
        var root = Entity.CreateTemplate(name);
        var mesh = Box(name + "_missing", new Vector3(0.5f, 0.5f, 0.5f));
        var material = new Material("Standard") { Name = name + "_missing", Colour = new Colour(1f, 0f, 1f) };
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = [material];
        root.AddComponent<Animator>();
        return new ImportedModel(new Template(root), [mesh], [material], [], [], isFallback: true);
    }

    /// <summary>A box standing on the origin, four vertices a face so that each face is flat-lit.</summary>
    private static Mesh Box(string name, Vector3 size)
    {
        var h = size / 2f;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var positions = new List<Vector3>();
        var faceNormals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var b = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add(((n + (u * su) + (v * sv)) * h) + new Vector3(0, h.Y, 0));
                faceNormals.Add(n);
            }

            // Outward by the engine's rule: the cross of the first two edges points along the normal.
            if (Vector3.Dot(Vector3.Cross(positions[b + 1] - positions[b], positions[b + 2] - positions[b]), n) > 0)
            {
                indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
            else
            {
                indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            }
        }

        var mesh = new Mesh { Name = name, Positions = [.. positions], Normals = [.. faceNormals], Uvs = new Vector2[positions.Count], Indices = [.. indices] };
        mesh.MarkChanged();
        return mesh;
    }
}
