/*
 * Joins a file mesh's triangle primitives into shared vertex lists, mirrored into the engine's
 * space, with one index range per primitive. The lists must stay parallel, so Fill pads the data
 * that a primitive lacks. Skin data is added only when a skin is given, and its joint numbers are
 * checked before the mesh takes them. The importer calls Read once for each pair of mesh and skin,
 * and builds the renderer's materials in the same primitive order.
 */
using SharpGLTF.Schema2;
using EngineMesh = Morvane.Engine.Rendering.Mesh;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Morvane.Engine.Models;

/// <summary>One file mesh into one engine mesh: the primitives' vertices joined, each primitive a sub-mesh.</summary>
internal static class Meshes
{
    public static EngineMesh Read(GltfMesh source, Skin? skin, string fallbackName)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Vector4>();
        var joints = new List<Vector4>();
        var weights = new List<Vector4>();
        var indices = new List<int>();
        var subMeshes = new List<Rendering.SubMesh>();
        var anyNormals = true;
        var anyColours = false;
        // Looks ahead because the lists must match in length: if only the second primitive has
        // colours, the first still needs white for its vertices.
        foreach (var p in source.Primitives)
        {
            anyColours |= p.GetVertexAccessor("COLOR_0") is not null;
        }

        foreach (var p in source.Primitives)
        {
            // GltfImporter.AddRenderer filters by the same three types, which keeps material i on
            // sub-mesh i; change both together.
            if (p.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                continue;
            }

            var position = p.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"mesh '{source.Name}' has a primitive without positions");
            var first = positions.Count;
            var count = position.Count;
            foreach (var v in position.AsVector3Array())
            {
                positions.Add(Mirror.Point(v));
            }

            if (p.GetVertexAccessor("NORMAL") is { } n)
            {
                foreach (var v in n.AsVector3Array())
                {
                    normals.Add(Mirror.Point(v));
                }
            }
            else
            {
                // One primitive without normals leaves the joined list too short, so the file's
                // normals are all dropped and recalculated at the end.
                anyNormals = false;
            }

            // glTF counts texture rows from the top, the engine from the bottom.
            var firstUv = uvs.Count;
            Fill(uvs, p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), count, Vector2.Zero);
            for (var i = firstUv; i < uvs.Count; i++)
            {
                uvs[i] = new Vector2(uvs[i].X, 1f - uvs[i].Y);
            }
            if (anyColours)
            {
                Fill(colours, p.GetVertexAccessor("COLOR_0")?.AsColorArray(1f), count, Vector4.One);
            }

            if (skin is not null)
            {
                Fill(joints, p.GetVertexAccessor("JOINTS_0")?.AsVector4Array(), count, Vector4.Zero);
                var w = p.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
                for (var i = 0; i < count; i++)
                {
                    var v = w is null ? Vector4.UnitX : w[i];
                    var sum = v.X + v.Y + v.Z + v.W;
                    // Scales the weights to sum to 1, so (2, 1, 1, 0) becomes (0.5, 0.25, 0.25,
                    // 0); a vertex without weight hangs wholly on its first joint.
                    weights.Add(sum > 1e-6f ? v / sum : Vector4.UnitX);
                }
            }

            var start = indices.Count;
            foreach (var (a, b, c) in p.GetTriangleIndices())
            {
                // Checked before the offset is added, since a bad index could otherwise land on
                // another primitive's vertex unnoticed.
                if (a >= count || b >= count || c >= count)
                {
                    throw new InvalidDataException($"mesh '{source.Name}' indexes a vertex it does not have");
                }

                // Mirroring turns the winding over; swapping two corners turns it back.
                indices.Add(first + a);
                // With first at 4, the triangle 0, 1, 2 is stored as 4, 6, 5.
                indices.Add(first + c);
                indices.Add(first + b);
            }

            subMeshes.Add(new Rendering.SubMesh(start, indices.Count - start));
        }

        var mesh = new EngineMesh
        {
            Name = string.IsNullOrEmpty(source.Name) ? fallbackName : source.Name,
            Positions = [.. positions],
            Uvs = [.. uvs],
            Colours = [.. colours],
            Indices = [.. indices],
            SubMeshes = [.. subMeshes],
        };
        if (skin is not null)
        {
            var jointCount = skin.JointsCount;
            foreach (var j in joints)
            {
                // Valid joints run from 0 to jointCount - 1, and slots with zero weight are
                // checked too.
                if (j.X >= jointCount || j.Y >= jointCount || j.Z >= jointCount || j.W >= jointCount || j.X < 0 || j.Y < 0 || j.Z < 0 || j.W < 0)
                {
                    throw new InvalidDataException($"mesh '{source.Name}' names a joint its skin does not have");
                }
            }

            mesh.Joints = [.. joints];
            mesh.Weights = [.. weights];
            // Kept in the skin's joint order, as the renderer's Bones are, so one joint number
            // picks both.
            mesh.BindPoses = [.. skin.InverseBindMatrices.Select(Mirror.Matrix)];
        }

        if (anyNormals)
        {
            mesh.Normals = [.. normals];
        }
        else
        {
            mesh.RecalculateNormals();
        }

        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Adds exactly count entries, whatever the source holds: 3 values for 4 vertices leave the
    /// last as missing, and a null source gives missing throughout.
    /// </summary>
    private static void Fill<T>(List<T> into, IReadOnlyList<T>? values, int count, T missing)
    {
        for (var i = 0; i < count; i++)
        {
            into.Add(values is not null && i < values.Count ? values[i] : missing);
        }
    }
}
