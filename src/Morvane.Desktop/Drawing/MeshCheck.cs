/*
 * Tests a mesh's arrays against each other and returns the first problem as a phrase to follow the
 * mesh's name, or null when none is found. The order matters: the vertex count is settled first,
 * because streams and indices are measured against it.
 */
namespace Morvane.Desktop.Drawing;

/// <summary>Finds what would make a mesh read outside its own data on the device.</summary>
internal static class MeshCheck
{
    public static string? Problem(Mesh mesh)
    {
        var n = mesh.Positions.Length;
        if (n == 0)
        {
            return "it has no vertices";
        }

        if (mesh.Indices.Length % 3 != 0)
        {
            return $"{mesh.Indices.Length} indices do not make whole triangles";
        }

        // Optional streams may be empty; one that is present needs exactly one entry for each
        // vertex.
        if (Mismatch(mesh.Normals.Length, n) || Mismatch(mesh.Uvs.Length, n) || Mismatch(mesh.Colours.Length, n) ||
            Mismatch(mesh.Joints.Length, n) || Mismatch(mesh.Weights.Length, n))
        {
            return "its vertex streams differ in length";
        }

        foreach (var i in mesh.Indices)
        {
            // The cast folds two tests into one: -1 becomes 4294967295, which is beyond any vertex
            // count.
            if ((uint)i >= (uint)n)
            {
                return $"index {i} is outside its {n} vertices";
            }
        }

        foreach (var p in mesh.Positions)
        {
            if (!Numbers.IsFinite(p))
            {
                return "a vertex is not a finite point";
            }
        }

        foreach (var s in mesh.SubMeshes)
        {
            // With 6 indices, start 3 and count 3 just fits, while start 3 and count 6 reaches 9
            // and is refused.
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > mesh.Indices.Length)
            {
                return "a sub-mesh reaches past its indices";
            }
        }

        if (mesh.IsSkinned)
        {
            var joints = mesh.BindPoses.Length;
            foreach (var j in mesh.Joints)
            {
                // All four joints are checked whatever their weights, so an unused slot must still
                // hold a valid number such as 0.
                if (j.X < 0 || j.Y < 0 || j.Z < 0 || j.W < 0 || j.X >= joints || j.Y >= joints || j.Z >= joints || j.W >= joints)
                {
                    return $"a vertex names a joint outside its {joints}";
                }
            }
        }

        return null;
    }

    private static bool Mismatch(int length, int n) => length != 0 && length != n;
}
