using System.Text.Json;
using System.Text.Json.Nodes;
using Morvane.Engine.Models;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;
using SharpGLTF.Schema2;

namespace Morvane.Tools.Packing;

/// <summary>
/// Bakes the navigation mesh of each scene whose nodes carry a <c>NavMeshSurface</c> without data: from the models
/// instanced at or below that node, the pieces whose glTF node extras say <c>"walkable": true</c> are ground and
/// every other mesh is an obstacle. The mesh goes into the scene's bundle as "NAME.navmesh" and the surface refers to it.
/// </summary>
internal static class NavBake
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Adds the baked meshes of <paramref name="bundle"/>'s scenes to its entries and its asset list.</summary>
    public static void AddTo(string source, SourceBundle bundle, SortedDictionary<string, byte[]> entries)
    {
        foreach (var (file, asset) in bundle.Files.ToArray())
        {
            if (!file.EndsWith(".scene.json", StringComparison.Ordinal))
            {
                continue;
            }

            var packed = JsonNode.Parse(entries[file], documentOptions: Reading);
            var authored = JsonNode.Parse(File.ReadAllBytes(Path.Combine(source, file)), documentOptions: Reading);
            if (packed?["roots"] is not JsonArray packedRoots || authored?["roots"] is not JsonArray authoredRoots)
            {
                continue;
            }

            var surfaces = new List<(JsonObject Packed, JsonNode Authored, Matrix4x4 World)>();
            for (var i = 0; i < packedRoots.Count && i < authoredRoots.Count; i++)
            {
                FindSurfaces(packedRoots[i], authoredRoots[i], Matrix4x4.Identity, surfaces);
            }

            if (surfaces.Count == 0)
            {
                continue;
            }

            var input = new NavMeshBuildInput();
            foreach (var (_, node, world) in surfaces)
            {
                Collect(source, file, node, world, input);
            }

            var data = NavMeshBaker.Bake(input, new NavMeshBuildSettings());
            var entry = file[..^".scene.json".Length] + NavMeshDataImporter.Suffix;
            var name = asset + NavMeshDataImporter.Suffix;
            entries[entry] = data.ToBytes();
            bundle.Files[entry] = name;
            foreach (var (surface, _, _) in surfaces)
            {
                surface["navMeshData"] = new JsonObject { ["bundle"] = bundle.FileName, ["asset"] = name };
            }

            entries[file] = JsonSerializer.SerializeToUtf8Bytes(packed);
        }
    }

    /// <summary>The surfaces without data, each with the authored node it bakes from and where that node stands.</summary>
    private static void FindSurfaces(JsonNode? packed, JsonNode? authored, Matrix4x4 parent,
        List<(JsonObject, JsonNode, Matrix4x4)> into)
    {
        if (packed is not JsonObject p || authored is null)
        {
            return;
        }

        var world = Placement(authored) * parent;
        if (p["components"] is JsonArray components)
        {
            foreach (var c in components)
            {
                if (c is JsonObject o && (string?)o["type"] is "NavMeshSurface" && o["navMeshData"] is null)
                {
                    into.Add((o, authored, world));
                }
            }
        }

        if (p["children"] is JsonArray pc && authored["children"] is JsonArray ac)
        {
            for (var i = 0; i < pc.Count && i < ac.Count; i++)
            {
                FindSurfaces(pc[i], ac[i], world, into);
            }
        }
    }

    /// <summary>The models instanced at and below <paramref name="node"/>, walkable pieces as ground and the rest as obstacles.</summary>
    private static void Collect(string source, string file, JsonNode node, Matrix4x4 world, NavMeshBuildInput input)
    {
        if ((string?)node["instance"]?["ref"] is { } target && target.EndsWith(".glb", StringComparison.Ordinal))
        {
            var path = target.StartsWith("./", StringComparison.Ordinal)
                ? Path.Combine(source, Path.GetDirectoryName(file)!, target[2..])
                : Path.Combine(source, target);
            AddModel(File.ReadAllBytes(path), target, world, input);
        }

        if (node["children"] is JsonArray children)
        {
            foreach (var child in children)
            {
                if (child is not null)
                {
                    Collect(source, file, child, Placement(child) * world, input);
                }
            }
        }
    }

    private static void AddModel(byte[] bytes, string name, Matrix4x4 world, NavMeshBuildInput input)
    {
        var walkable = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in ModelRoot.ParseGLB(bytes).LogicalNodes)
        {
            if (n.Extras is JsonObject extras && extras["walkable"] is JsonValue v && v.TryGetValue<bool>(out var yes) && yes)
            {
                walkable.Add(n.Name);
            }
        }

        // The imported objects belong to a run; a scratch one keeps the caller's untouched.
        var previous = Engine.Runtime.CurrentOrNull;
        using var run = new Engine.Runtime();
        try
        {
            var model = GltfImporter.Import(name, bytes, name);
            var corners = new Vector2[8];
            var renderers = new List<Renderer>();
            model.Template.Root.GetComponentsInChildren(renderers);
            foreach (var renderer in renderers)
            {
                if (renderer.Mesh is not { } mesh || renderer is SkinnedMeshRenderer)
                {
                    continue;
                }

                var toWorld = renderer.Transform.LocalToWorld * world;
                if (walkable.Contains(renderer.Entity.Name))
                {
                    input.AddMesh(mesh, toWorld);
                    continue;
                }

                var box = mesh.Bounds.Transform(toWorld);
                var local = mesh.Bounds;
                for (var i = 0; i < 8; i++)
                {
                    var c = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                        (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                    var w = Vector3.Transform(c, toWorld);
                    corners[i] = new Vector2(w.X, w.Z);
                }

                input.AddObstacle(corners, box.Min.Y, box.Max.Y);
            }
        }
        finally
        {
            run.Dispose();
            previous?.MakeCurrent();
        }
    }

    /// <summary>A node's own placement as content writes it: position, rotation in degrees (or a quaternion) and scale.</summary>
    private static Matrix4x4 Placement(JsonNode node)
    {
        var position = node["position"] is JsonArray p ? new Vector3(F(p, 0), F(p, 1), F(p, 2)) : Vector3.Zero;
        var scale = node["scale"] is JsonArray s ? new Vector3(F(s, 0), F(s, 1), F(s, 2)) : Vector3.One;
        var rotation = node["rotation"] is JsonArray r
            ? r.Count == 4 ? Quaternion.Normalize(new Quaternion(F(r, 0), F(r, 1), F(r, 2), F(r, 3))) : Angles.FromEuler(F(r, 0), F(r, 1), F(r, 2))
            : Quaternion.Identity;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    private static float F(JsonArray a, int i) => i < a.Count ? (float)a[i]! : 0f;
}
